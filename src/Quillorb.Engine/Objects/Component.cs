using Quillorb.Engine.Hosting;

namespace Quillorb.Engine.Objects;

/// <summary>
/// A piece of behaviour or data on a <see cref="GameObject"/>. Hooks are virtual methods; the engine calls
/// only the ones a type overrides. Order guarantees:
/// <list type="bullet">
/// <item><see cref="OnCreated"/> runs once, when the object is first active in the hierarchy (inside the
/// create or instantiate call for an active object; deferred to the first activation otherwise).</item>
/// <item><see cref="OnEnabled"/> follows <see cref="OnCreated"/> at once, and runs on every later
/// (re)activation; <see cref="OnDisabled"/> on every deactivation and before destruction.</item>
/// <item><see cref="OnStarted"/> runs once, in the frame's start pass (after every creation of that load),
/// before the component's first <see cref="OnUpdate"/>.</item>
/// <item><see cref="OnDestroyed"/> runs when the object or component is destroyed, if it was created.</item>
/// </list>
/// </summary>
public abstract partial class Component : EngineObject
{
    internal GameObject? _gameObject;
    internal bool _created;
    // Made ahead and not created yet: the world's hook lists keep room for it.
    internal bool _hookRoomKept;
    internal bool _started;
    internal bool _startQueued;
    internal bool _inEnabledState;
    internal bool _destroyPending;
    internal long _creationId;
    internal ComponentHooks _hooks = null!;

    [Authored] private bool _enabled = true;

    /// <summary>The object this component is on.</summary>
    public GameObject GameObject
    {
        get
        {
            ThrowIfDestroyed();
            return _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");
        }
    }

    /// <summary>The transform of the object this component is on.</summary>
    public Transform Transform => GameObject.Transform;

    /// <summary>The object's name.</summary>
    public override string DebugName => _gameObject?.Name ?? GetType().Name;

    /// <summary>
    /// Whether this component takes part in updates. Changing it on an object that is active in the hierarchy
    /// runs <see cref="OnEnabled"/> or <see cref="OnDisabled"/> at once.
    /// </summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            _gameObject?.RefreshComponentState(this);
        }
    }

    /// <summary>True when the component is enabled and its object is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && _gameObject is { ActiveInHierarchy: true } && !_destroyed;

    /// <summary>Shortcut for <see cref="GameObject.GetComponent{T}"/> on this object.</summary>
    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    /// <summary>Shortcut for <see cref="GameObject.GetComponentInChildren{T}"/>.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>Shortcut for <see cref="GameObject.GetComponentsInChildren{T}"/>.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);

    /// <summary>Shortcut for <see cref="GameObject.GetComponentInParent{T}"/>.</summary>
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    /// <summary>The engine this component lives in.</summary>
    protected static EngineContext Engine => EngineContext.Current;

    /// <summary>Called once when the object is first active in the hierarchy.</summary>
    protected internal virtual void OnCreated() { }

    /// <summary>Called when the component becomes enabled and active.</summary>
    protected internal virtual void OnEnabled() { }

    /// <summary>Called once before the first frame update, in the frame's start pass.</summary>
    protected internal virtual void OnStarted() { }

    /// <summary>Called every frame while active and enabled, after the physics steps.</summary>
    protected internal virtual void OnUpdate() { }

    /// <summary>Called every frame after every frame update and the scheduler.</summary>
    protected internal virtual void OnLateUpdate() { }

    /// <summary>Called before every fixed physics step (0..n times a frame), in scaled time.</summary>
    protected internal virtual void OnPhysicsStep() { }

    /// <summary>Called when the component becomes disabled or inactive, and before destruction.</summary>
    protected internal virtual void OnDisabled() { }

    /// <summary>Called when the component is destroyed (if it was ever created).</summary>
    protected internal virtual void OnDestroyed() { }

    /// <summary>
    /// Engine components release what they hold (bodies, textures) here; runs after <see cref="OnDestroyed"/>
    /// for every component, created or not.
    /// </summary>
    internal virtual void ReleaseEngineResources() { }

    /// <summary>
    /// Engine components drop what ties them to their last use (ids, pairings) here, when their switched-off
    /// object is renewed to stand in for a new copy.
    /// </summary>
    internal virtual void RenewEngineState() { }

    /// <summary>
    /// On a copy made switched off, ahead of its use: engine components make here what their first switch-on
    /// would make, so that switch-on takes it instead and runs exactly as on a new copy.
    /// </summary>
    internal virtual void MakeAhead() { }

    /// <summary>
    /// Called on a fresh copy right after its authored fields were copied from <paramref name="source"/>,
    /// before any hook runs. Engine components copy state that is not a plain field here.
    /// </summary>
    protected internal virtual void OnCopiedFrom(Component source, IReadOnlyDictionary<EngineObject, EngineObject> map) { }
}
