using System.Numerics;
using Quillorb.Engine.Hosting;
using Quillorb.Engine.Scenes;

namespace Quillorb.Engine.Objects;

/// <summary>
/// A named, tagged object in a scene (or in a template) with a transform and components.
/// <para>
/// World objects are created with <c>new GameObject(name)</c> (landing in the scene being built, else the
/// active scene) or by <see cref="Instantiate(GameObject)"/>. Templates (<see cref="CreateTemplate"/>) are
/// object trees held outside any scene: no hook runs on them, they only serve as sources to copy.
/// </para>
/// </summary>
public sealed partial class GameObject : EngineObject
{
    internal readonly List<Component> _components = new();
    internal bool _activeSelf = true;
    internal bool _activeInHierarchy;
    internal bool _isTemplate;
    internal bool _destroyPending;
    internal bool _switchOffPending;
    internal long _creationId;
    internal Scene? _scene;
    private Transform _transform;

    /// <summary>Creates an active world object with a plain transform, in the current scene.</summary>
    public GameObject(string name = "GameObject")
        : this(name, template: false, rect: false)
    {
    }

    internal GameObject(string name, bool template, bool rect)
    {
        Name = name;
        _isTemplate = template;
        _transform = rect ? new UI.RectTransform() : new Transform();
        _transform._gameObject = this;
        _transform._hooks = ComponentHooks.For(_transform.GetType());
        _components.Add(_transform);
        if (!template)
            EngineContext.Current.World.AddNewRoot(this);
    }

    /// <summary>Creates a root template object: held outside any scene, never updated.</summary>
    public static GameObject CreateTemplate(string name, bool rect = false) => new(name, template: true, rect: rect);

    /// <summary>Creates a world object whose transform is a <see cref="UI.RectTransform"/> (screen UI).</summary>
    public static GameObject CreateUi(string name, Transform? parent = null)
    {
        var go = parent is not null && parent.GameObject._isTemplate
            ? new GameObject(name, template: true, rect: true)
            : new GameObject(name, template: false, rect: true);
        if (parent is not null)
            go.Transform.SetParent(parent, worldPositionStays: false);
        return go;
    }

    /// <summary>Creates a child object under <paramref name="parent"/>, keeping the given local pose; works for templates and world objects.</summary>
    public static GameObject CreateChild(string name, Transform parent, bool rect = false)
    {
        var go = parent.GameObject._isTemplate
            ? new GameObject(name, template: true, rect: rect)
            : new GameObject(name, template: false, rect: rect);
        go.Transform.SetParent(parent, worldPositionStays: false);
        return go;
    }

    /// <summary>The object's name.</summary>
    public string Name { get; set; }

    /// <summary>The object's tag ("Untagged" by default).</summary>
    public string Tag { get; set; } = "Untagged";

    /// <summary>Physics layer index (0..31).</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (value == _layer)
                return;
            _layer = value;
            Interlocked.Increment(ref s_layerChanges);
        }
    }

    private int _layer;
    private static int s_layerChanges;

    /// <summary>Counts changes of any object's layer, so the physics looks at colliders' layers only after one.</summary>
    internal static int LayerChanges => Volatile.Read(ref s_layerChanges);

    /// <inheritdoc />
    public override string DebugName => Name;

    /// <summary>True when this object is part of a template rather than of a scene.</summary>
    public bool IsTemplate => _isTemplate;

    /// <summary>The transform (a <see cref="UI.RectTransform"/> for screen UI objects).</summary>
    public Transform Transform
    {
        get
        {
            ThrowIfDestroyed();
            return _transform;
        }
    }

    /// <summary>The scene this object belongs to (null for templates).</summary>
    public Scene? Scene => _scene;

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>True when this object and all its ancestors are active (always false for templates).</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    /// <summary>True when tag equals <paramref name="tag"/>.</summary>
    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>
    /// Sets the object's own active flag. Becoming active in the hierarchy runs the created hook of
    /// components never created, then the enabled hooks; becoming inactive runs the disabled hooks.
    /// </summary>
    public void SetActive(bool value)
    {
        ThrowIfDestroyed();
        if (_activeSelf == value)
            return;
        _activeSelf = value;
        if (!_isTemplate)
            EngineContext.Current.World.RefreshActivation(this);
    }

    /// <summary>
    /// Adds a component. On a world object that is active in the hierarchy, its created and enabled hooks
    /// run before this returns.
    /// </summary>
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Adds a component of a runtime type (it needs a parameterless constructor).</summary>
    public Component AddComponent(Type type) => AddComponent((Component)Activator.CreateInstance(type)!);

    /// <summary>Adds <paramref name="component"/>, made but never added before, as <see cref="AddComponent{T}"/> adds a new one.</summary>
    internal Component AddComponent(Component component)
    {
        ThrowIfDestroyed();
        if (component is Transform)
            throw new InvalidOperationException($"An object has exactly one transform; {Name} already has one.");
        component._gameObject = this;
        component._hooks = ComponentHooks.For(component.GetType());
        _components.Add(component);
        Transform.NoteShapeChange();
        if (!_isTemplate)
        {
            var world = EngineContext.Current.World;
            world.Register(component);
            if (_activeInHierarchy)
                world.Activate(component);
        }
        return component;
    }

    /// <summary>The first component assignable to <typeparamref name="T"/> (a class or an interface), or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        ThrowIfDestroyed();
        foreach (var c in _components)
        {
            if (c is T t && !c._destroyed)
                return t;
        }
        return null;
    }

    /// <summary>Like <see cref="GetComponent{T}"/>, as a try pattern.</summary>
    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>All components on this object assignable to <typeparamref name="T"/>.</summary>
    public List<T> GetComponents<T>() where T : class
    {
        ThrowIfDestroyed();
        var list = new List<T>();
        foreach (var c in _components)
        {
            if (c is T t && !c._destroyed)
                list.Add(t);
        }
        return list;
    }

    /// <summary>First match on this object or its descendants, in hierarchy pre-order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        ThrowIfDestroyed();
        return FindInChildren<T>(this, includeInactive);
    }

    /// <summary>All matches on this object and its descendants in hierarchy pre-order.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        ThrowIfDestroyed();
        var list = new List<T>();
        CollectInChildren(this, includeInactive, list);
        return list;
    }

    /// <summary>First match on this object or its ancestors.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        ThrowIfDestroyed();
        for (var t = _transform; t is not null; t = t._parent)
        {
            var found = t._gameObject!.GetComponent<T>();
            if (found is not null)
                return found;
        }
        return null;
    }

    private static T? FindInChildren<T>(GameObject go, bool includeInactive) where T : class
    {
        if (!includeInactive && !go._activeSelf)
            return null;
        var own = go.GetComponent<T>();
        if (own is not null)
            return own;
        foreach (var child in go._transform._children)
        {
            var found = FindInChildren<T>(child._gameObject!, includeInactive);
            if (found is not null)
                return found;
        }
        return null;
    }

    private static void CollectInChildren<T>(GameObject go, bool includeInactive, List<T> list) where T : class
    {
        if (!includeInactive && !go._activeSelf)
            return;
        foreach (var c in go._components)
        {
            if (c is T t && !c._destroyed)
                list.Add(t);
        }
        foreach (var child in go._transform._children)
            CollectInChildren(child._gameObject!, includeInactive, list);
    }

    /// <summary>Copies a template or a live object (see <see cref="ObjectCloner"/>) as a root of the current scene.</summary>
    public static GameObject Instantiate(GameObject source) => ObjectCloner.Instantiate(source, null, null, null, false);

    /// <summary>Copies <paramref name="source"/> at a world position and z rotation, with no parent.</summary>
    public static GameObject Instantiate(GameObject source, Vector3 position, float rotation = 0f)
        => ObjectCloner.Instantiate(source, null, position, rotation, false);

    /// <summary>Copies <paramref name="source"/> as a child of <paramref name="parent"/>, keeping the source's local pose.</summary>
    public static GameObject Instantiate(GameObject source, Transform parent)
        => ObjectCloner.Instantiate(source, parent, null, null, false);

    /// <summary>Copies <paramref name="source"/> at a world position as a child of <paramref name="parent"/>.</summary>
    public static GameObject Instantiate(GameObject source, Vector3 position, float rotation, Transform parent)
        => ObjectCloner.Instantiate(source, parent, position, rotation, false);

    /// <summary>Copies the object of a component-typed template and returns the copy's matching component.</summary>
    public static T Instantiate<T>(T source) where T : Component
        => (T)ObjectCloner.MapComponent(source, Instantiate(source.GameObject));

    /// <summary>Copies the object of a component-typed template at a world position and returns its matching component.</summary>
    public static T Instantiate<T>(T source, Vector3 position, float rotation = 0f) where T : Component
        => (T)ObjectCloner.MapComponent(source, Instantiate(source.GameObject, position, rotation));

    /// <summary>Copies the object of a component-typed template under a parent and returns its matching component.</summary>
    public static T Instantiate<T>(T source, Transform parent) where T : Component
        => (T)ObjectCloner.MapComponent(source, Instantiate(source.GameObject, parent));

    /// <summary>
    /// Copies the object of a component-typed template as a switched-off root at <paramref name="position"/>
    /// and returns its matching component: no hook runs until it is switched on, and then its created and
    /// enabled hooks run as they would have inside the copy call. Its physics bodies and fixtures are made now,
    /// kept out of the world until it comes on.
    /// </summary>
    public static T InstantiateSwitchedOff<T>(T source, Vector3 position, float rotation = 0f) where T : Component
        => (T)ObjectCloner.MapComponent(source, ObjectCloner.Instantiate(source.GameObject, null, position, rotation, false, switchedOff: true));

    /// <summary>Marks an object (with its children) or a component for destruction at the end of this frame.</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (obj is null || obj._destroyed)
            return;
        EngineContext.Current.World.MarkForDestroy(obj);
    }

    /// <summary>
    /// Switches <paramref name="go"/> off at the end of the frame, in its place among the frame's destroys:
    /// for a copy kept for reuse that ends where a one-off copy would be destroyed.
    /// </summary>
    public static void SwitchOffAtEndOfFrame(GameObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        if (go._destroyed)
            return;
        EngineContext.Current.World.MarkForSwitchOff(go);
    }

    /// <summary>
    /// For a copy kept for reuse: a switched-off root object takes the place of one copied now. It updates,
    /// draws and is found after every object made before and sits last among its scene's roots, as a new
    /// copy would; its components start again (their start hooks run) when it is switched on, and its
    /// colliders forget pairs they ignored and take new ids. What its components hold is the caller's to reset.
    /// </summary>
    public void RenewForReuse()
    {
        ThrowIfDestroyed();
        if (_isTemplate || _activeInHierarchy || RawTransform._parent is not null)
            throw new InvalidOperationException($"Only a switched-off root object can be renewed for reuse, not \"{Name}\".");
        EngineContext.Current.World.Renew(this);
    }

    /// <summary>Destroys an object or component at once: disabled hooks, then destroyed hooks.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj._destroyed)
            return;
        if (obj is GameObject { _isTemplate: true } template)
        {
            ObjectWorld.DestroyTemplate(template);
            return;
        }
        EngineContext.Current.World.DestroyNow(obj);
    }

    /// <summary>Keeps a root object alive across scene loads and unloads.</summary>
    public static void KeepAcrossLoads(GameObject go) => EngineContext.Current.Scenes.KeepAcrossLoads(go);

    /// <summary>First component of type <typeparamref name="T"/> in creation order (active objects only unless asked).</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
        => EngineContext.Current.World.FindFirst<T>(includeInactive);

    /// <summary>All components of type <typeparamref name="T"/> in creation order.</summary>
    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
        => EngineContext.Current.World.FindAll<T>(includeInactive);

    /// <summary>As <see cref="FindObjectsOfType{T}(bool)"/>, into <paramref name="into"/> (cleared first), for a caller that reuses its list.</summary>
    public static void FindObjectsOfType<T>(List<T> into, bool includeInactive = false) where T : class
    {
        ArgumentNullException.ThrowIfNull(into);
        EngineContext.Current.World.FindAll(includeInactive, into);
    }

    /// <summary>First active object with <paramref name="tag"/> in creation order.</summary>
    public static GameObject? FindWithTag(string tag) => EngineContext.Current.World.FindWithTag(tag);

    /// <summary>All active objects with <paramref name="tag"/> in creation order.</summary>
    public static List<GameObject> FindGameObjectsWithTag(string tag) => EngineContext.Current.World.FindAllWithTag(tag);

    internal void RefreshComponentState(Component component)
    {
        if (!_isTemplate && !_destroyed)
            EngineContext.Current.World.RefreshComponent(component);
    }

    internal void ReparentTo(Transform? parent, bool worldPositionStays)
    {
        if (parent is not null)
        {
            parent.ThrowIfDestroyed();
            if (parent.GameObject._isTemplate != _isTemplate)
                throw new InvalidOperationException($"Cannot parent \"{Name}\" under \"{parent.GameObject.Name}\": templates and scene objects don't mix.");
            if (parent.IsChildOf(_transform))
                throw new InvalidOperationException($"Cannot parent \"{Name}\" under its own descendant.");
        }
        if (_transform._parent == parent)
            return;
        var pose = (_transform.Position, _transform.Rotation, _transform.LossyScale);
        if (_isTemplate)
        {
            _transform.Detach();
            _transform.Attach(parent);
        }
        else
        {
            EngineContext.Current.World.Reparent(this, parent);
        }
        if (worldPositionStays)
        {
            _transform.Position = pose.Item1;
            _transform.Rotation = pose.Item2;
            if (parent is not null)
            {
                var ps = parent.LossyScale;
                _transform.LocalScale = new Vector3(Div(pose.Item3.X, ps.X), Div(pose.Item3.Y, ps.Y), Div(pose.Item3.Z, ps.Z));
            }
            else
            {
                _transform.LocalScale = pose.Item3;
            }
        }
    }

    private static float Div(float a, float b) => b == 0f ? a : a / b;

    internal int SceneRootIndex() => _scene?._roots.IndexOf(this) ?? 0;

    internal void SetSceneRootIndex(int index)
    {
        if (_scene is null)
            return;
        _scene._roots.Remove(this);
        _scene._roots.Insert(Math.Clamp(index, 0, _scene._roots.Count), this);
    }

    internal Transform RawTransform => _transform;
}
