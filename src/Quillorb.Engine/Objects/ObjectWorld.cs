using Quillorb.Engine.Hosting;
using Quillorb.Engine.Scenes;

namespace Quillorb.Engine.Objects;

/// <summary>
/// The live object tree of one engine: creation order, hook lists, the start pass and deferred destroys.
/// Lists are iterated by index over the count taken at the start of a pass, so work added during a pass
/// waits for the next one; removed entries are skipped, and compacted at the end of a frame once they are a
/// fair share of the lists.
/// </summary>
public sealed class ObjectWorld
{
    private readonly EngineContext _engine;
    private readonly List<Component> _all = new();
    private readonly List<GameObject> _objects = new();
    private readonly List<Component> _update = new();
    private readonly List<Component> _lateUpdate = new();
    private readonly List<Component> _physicsStep = new();
    private readonly List<Component> _startQueue = new();
    // Room for a board's worth of objects ended in one frame (a wave's end clears them all), so ending them
    // never grows it.
    private readonly List<EngineObject> _destroyQueue = new(256);
    private long _nextId;
    // Entries of each list destroyed or vacated since it was last compacted. Every pass and search skips them,
    // so they cost a little per pass; compacting after each frame that spawned or destroyed anything cost more.
    private int _deadInAll, _deadInObjects, _deadInUpdate, _deadInLateUpdate, _deadInPhysicsStep;
    // Entries the hook lists keep room for: components of copies made ahead, not created yet.
    private int _aheadUpdate, _aheadLateUpdate, _aheadPhysicsStep;

    internal ObjectWorld(EngineContext engine) => _engine = engine;

    /// <summary>Components ever brought into the world: unchanged, no component has come since a caller last looked.</summary>
    internal long ComponentsAdded { get; private set; }

    // Stands in a list slot an object or component was moved out of (renewed), until the next compaction:
    // a pass walking that list meanwhile skips it, as it skips the destroyed, and shifts nothing.
    private static readonly GameObject s_vacated = Vacated();

    private static GameObject Vacated()
    {
        var go = new GameObject("(vacated)", template: true, rect: false);
        go._destroyed = true;
        go.RawTransform._destroyed = true;
        return go;
    }

    /// <summary>Number of live components (all objects, active or not); counts them, for diagnostics.</summary>
    public int ComponentCount
    {
        get
        {
            var count = 0;
            foreach (var c in _all)
            {
                if (!c._destroyed)
                    count++;
            }
            return count;
        }
    }

    internal void AddNewRoot(GameObject go)
    {
        var scene = _engine.Scenes.SceneForNewObjects;
        go._scene = scene;
        scene._roots.Add(go);
        go._creationId = _nextId++;
        _objects.Add(go);
        foreach (var c in go._components)
            Register(c);
        RefreshActivation(go);
    }

    /// <summary>Brings a freshly copied tree into the world under <paramref name="parent"/> (or as a root).</summary>
    internal void AddTree(GameObject root, Transform? parent)
    {
        var scene = parent?.GameObject._scene ?? _engine.Scenes.SceneForNewObjects;
        root.RawTransform.Attach(parent);
        if (parent is null)
            scene._roots.Add(root);
        var tree = RentTree(root);
        foreach (var go in tree)
        {
            go._isTemplate = false;
            go._scene = scene;
            go._creationId = _nextId++;
            _objects.Add(go);
            foreach (var c in go._components)
                Register(c);
        }
        ReturnTree(tree);
        RefreshActivation(root);
    }

    /// <summary>
    /// Gives a switched-off tree the place of one copied now: new creation ids in the order a copy gets them,
    /// so it updates, draws and is found after everything made before it, and its components start again
    /// when next enabled.
    /// </summary>
    internal void Renew(GameObject root)
    {
        // Last of its scene's roots, as a new copy: an unload destroys roots in that order.
        root.SetSceneRootIndex(int.MaxValue);
        var tree = RentTree(root);
        foreach (var go in tree)
        {
            Vacate(_objects, go, s_vacated);
            _deadInObjects++;
            go._creationId = _nextId++;
            _objects.Add(go);
            foreach (var c in go._components)
            {
                if (c._destroyed)
                    continue;
                Vacate(_all, c, s_vacated.RawTransform);
                _deadInAll++;
                c._creationId = _nextId++;
                _all.Add(c);
                if (c._created)
                {
                    MoveToEnd(_update, c, c._hooks.Update, ref _deadInUpdate);
                    MoveToEnd(_lateUpdate, c, c._hooks.LateUpdate, ref _deadInLateUpdate);
                    MoveToEnd(_physicsStep, c, c._hooks.PhysicsStep, ref _deadInPhysicsStep);
                }
                c._started = false;
                c._startQueued = false;
                c.RenewEngineState();
            }
        }
        ReturnTree(tree);
    }

    private static void MoveToEnd(List<Component> list, Component c, bool listed, ref int dead)
    {
        if (!listed)
            return;
        Vacate(list, c, s_vacated.RawTransform);
        dead++;
        list.Add(c);
    }

    // Newest last: the slot is searched from the end.
    private static void Vacate<T>(List<T> list, T item, T placeholder) where T : EngineObject
    {
        for (var i = list.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(list[i], item))
            {
                list[i] = placeholder;
                return;
            }
        }
    }

    internal void Register(Component c)
    {
        c._creationId = _nextId++;
        _all.Add(c);
        ComponentsAdded++;
        // Its type is looked up by the debug GUI now, not at its first frame on.
        Gui.GuiSystem.Notice(c.GetType());
    }

    /// <summary>Recomputes active-in-hierarchy for <paramref name="go"/>'s subtree and runs the hooks that follow.</summary>
    internal void RefreshActivation(GameObject go)
    {
        var parentActive = go.RawTransform._parent is not { } p || p._gameObject!._activeInHierarchy;
        Propagate(go, parentActive);
    }

    private void Propagate(GameObject go, bool parentActive)
    {
        if (go._destroyed)
            return;
        var now = parentActive && go._activeSelf;
        var was = go._activeInHierarchy;
        go._activeInHierarchy = now;
        if (now && !was)
        {
            // Components of this object first, then children, in hierarchy pre-order.
            for (var i = 0; i < go._components.Count; i++)
                Activate(go._components[i]);
        }
        else if (!now && was)
        {
            for (var i = 0; i < go._components.Count; i++)
                Deactivate(go._components[i]);
        }
        var children = go.RawTransform._children;
        for (var i = 0; i < children.Count; i++)
            Propagate(children[i]._gameObject!, now);
    }

    /// <summary>Runs created (once) and enabled hooks for a component whose object is active.</summary>
    internal void Activate(Component c)
    {
        if (c._destroyed || c._gameObject is not { _activeInHierarchy: true } go)
            return;
        if (!c._created)
        {
            c._created = true;
            AddToHookLists(c);
            Invoke(c, static x => x.OnCreated(), "created");
            if (c._destroyed || !go._activeInHierarchy)
                return;
        }
        RefreshComponent(c);
    }

    private void Deactivate(Component c)
    {
        c.StopRoutinesOnDeactivation();
        if (c._inEnabledState)
        {
            c._inEnabledState = false;
            Invoke(c, static x => x.OnDisabled(), "disabled");
        }
    }

    /// <summary>Brings a component's enabled state in line with its flag and its object's activity.</summary>
    internal void RefreshComponent(Component c)
    {
        if (c._destroyed || !c._created)
            return;
        var shouldBeEnabled = c.Enabled && c._gameObject!._activeInHierarchy;
        if (shouldBeEnabled && !c._inEnabledState)
        {
            c._inEnabledState = true;
            if (!c._startQueued && c._hooks.Started)
            {
                c._startQueued = true;
                _startQueue.Add(c);
            }
            else if (!c._startQueued)
            {
                c._startQueued = true;
                c._started = true;
            }
            Invoke(c, static x => x.OnEnabled(), "enabled");
        }
        else if (!shouldBeEnabled && c._inEnabledState)
        {
            c._inEnabledState = false;
            Invoke(c, static x => x.OnDisabled(), "disabled");
        }
    }

    private void AddToHookLists(Component c)
    {
        ForgetHookRoom(c);
        if (c._hooks.Update)
            AddKeepingRoom(_update, c, _aheadUpdate);
        if (c._hooks.LateUpdate)
            AddKeepingRoom(_lateUpdate, c, _aheadLateUpdate);
        if (c._hooks.PhysicsStep)
            AddKeepingRoom(_physicsStep, c, _aheadPhysicsStep);
    }

    // One created in play may grow the list: with room for those made ahead too, so theirs never grows it.
    private static void AddKeepingRoom(List<Component> list, Component c, int ahead)
    {
        list.EnsureCapacity(list.Count + 1 + ahead);
        list.Add(c);
    }

    /// <summary>
    /// On a component of a copy made ahead: the hook lists keep room for it now, so its first switch-on,
    /// in play, grows none of them.
    /// </summary>
    internal void KeepHookRoomFor(Component c)
    {
        if (c._created || c._hookRoomKept || c._destroyed)
            return;
        c._hookRoomKept = true;
        if (c._hooks.Update)
            _update.EnsureCapacity(_update.Count + ++_aheadUpdate);
        if (c._hooks.LateUpdate)
            _lateUpdate.EnsureCapacity(_lateUpdate.Count + ++_aheadLateUpdate);
        if (c._hooks.PhysicsStep)
            _physicsStep.EnsureCapacity(_physicsStep.Count + ++_aheadPhysicsStep);
    }

    // Created, or destroyed before it ever was: the room kept for it goes.
    private void ForgetHookRoom(Component c)
    {
        if (!c._hookRoomKept)
            return;
        c._hookRoomKept = false;
        if (c._hooks.Update)
            _aheadUpdate--;
        if (c._hooks.LateUpdate)
            _aheadLateUpdate--;
        if (c._hooks.PhysicsStep)
            _aheadPhysicsStep--;
    }

    /// <summary>The start pass: starts queued components (those created during it too) in queue order.</summary>
    internal void RunStarts()
    {
        for (var i = 0; i < _startQueue.Count; i++)
        {
            var c = _startQueue[i];
            if (c._destroyed || c._started)
                continue;
            if (!c._inEnabledState)
            {
                // Disabled before it could start: it starts when next enabled.
                c._startQueued = false;
                continue;
            }
            c._started = true;
            Invoke(c, static x => x.OnStarted(), "started");
        }
        _startQueue.Clear();
    }

    internal void RunUpdates() => RunHookList<UpdateHook>(_update);

    internal void RunLateUpdates() => RunHookList<LateUpdateHook>(_lateUpdate);

    internal void RunPhysicsStepHooks() => RunHookList<PhysicsStepHook>(_physicsStep);

    // A pass is compiled once per hook, calling it directly: through a delegate each call cost two more.
    private interface IHookCall
    {
        static abstract string What { get; }

        static abstract void Call(Component c);
    }

    private readonly struct UpdateHook : IHookCall
    {
        public static string What => "update";

        public static void Call(Component c) => c.OnUpdate();
    }

    private readonly struct LateUpdateHook : IHookCall
    {
        public static string What => "late update";

        public static void Call(Component c) => c.OnLateUpdate();
    }

    private readonly struct PhysicsStepHook : IHookCall
    {
        public static string What => "physics step";

        public static void Call(Component c) => c.OnPhysicsStep();
    }

    // By index, not over a span: a component renewed during the pass leaves a vacated slot in the list as it is now.
    private void RunHookList<THook>(List<Component> list) where THook : struct, IHookCall
    {
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var c = list[i];
            if (c._destroyed || !c._inEnabledState || !c._started)
                continue;
            try
            {
                THook.Call(c);
            }
            catch (Exception e)
            {
                _engine.ReportException(e, $"{c.GetType().Name}.{THook.What} on \"{c.DebugName}\"");
            }
        }
    }

    /// <summary>Runs a hook; an exception in one component is logged and does not stop the others.</summary>
    internal void Invoke(Component c, Action<Component> hook, string what)
    {
        try
        {
            hook(c);
        }
        catch (Exception e)
        {
            _engine.ReportException(e, $"{c.GetType().Name}.{what} on \"{c.DebugName}\"");
        }
    }

    internal void MarkForDestroy(EngineObject obj)
    {
        switch (obj)
        {
            case GameObject go when !go._destroyPending:
                go._destroyPending = true;
                _destroyQueue.Add(go);
                break;
            case Transform t:
                MarkForDestroy(t.GameObject);
                break;
            case Component c when !c._destroyPending:
                c._destroyPending = true;
                _destroyQueue.Add(c);
                break;
        }
    }

    internal void MarkForSwitchOff(GameObject go)
    {
        if (go._destroyPending || go._switchOffPending)
            return;
        go._switchOffPending = true;
        _destroyQueue.Add(go);
    }

    /// <summary>End of frame: destroys (or switches off) what was marked, also what gets marked while doing so.</summary>
    internal void RunDeferredDestroys()
    {
        for (var i = 0; i < _destroyQueue.Count; i++)
        {
            var obj = _destroyQueue[i];
            if (obj is GameObject { _switchOffPending: true } go)
            {
                go._switchOffPending = false;
                if (!go._destroyPending)
                {
                    if (!go._destroyed)
                        go.SetActive(false);
                    continue;
                }
            }
            DestroyNow(obj);
        }
        _destroyQueue.Clear();
        CompactIfDue(_all, ref _deadInAll, s_deadComponent);
        CompactIfDue(_objects, ref _deadInObjects, s_deadObject);
        CompactIfDue(_update, ref _deadInUpdate, s_deadComponent, _aheadUpdate);
        CompactIfDue(_lateUpdate, ref _deadInLateUpdate, s_deadComponent, _aheadLateUpdate);
        CompactIfDue(_physicsStep, ref _deadInPhysicsStep, s_deadComponent, _aheadPhysicsStep);
    }

    // Made with the type, not at a list's first compaction in play.
    private static readonly Predicate<Component> s_deadComponent = static c => c._destroyed;
    private static readonly Predicate<GameObject> s_deadObject = static g => g._destroyed;

    // Dead entries a list may carry: a few, or an eighth of a long list; fewer when they take room it is about
    // to need, as a list that grew for lack of it would allocate in play: none that take the room kept for the
    // <paramref name="ahead"/> copies made ahead, whose first switch-on must not grow it.
    private static void CompactIfDue<T>(List<T> list, ref int dead, Predicate<T> isDead, int ahead = 0)
    {
        if (dead == 0)
            return;
        if (dead <= 16 + list.Count / 8 && list.Count <= list.Capacity - list.Capacity / 8 && list.Count + ahead < list.Capacity)
            return;
        list.RemoveAll(isDead);
        dead = 0;
    }

    internal void DestroyNow(EngineObject obj)
    {
        if (obj._destroyed)
            return;
        switch (obj)
        {
            case GameObject go:
                DestroyObject(go);
                break;
            case Transform t:
                DestroyObject(t._gameObject!);
                break;
            case Component c:
                DestroyComponent(c);
                break;
        }
    }

    private void DestroyObject(GameObject go)
    {
        if (go._activeInHierarchy)
        {
            go._activeSelf = false;
            Propagate(go, parentActive: go.RawTransform._parent is not { } p || p._gameObject!._activeInHierarchy);
        }
        var tree = RentTree(go);
        foreach (var node in tree)
        {
            foreach (var c in node._components)
            {
                if (c._created && !c._destroyed)
                    Invoke(c, static x => x.OnDestroyed(), "destroyed");
            }
        }
        go.RawTransform.Detach();
        go._scene?._roots.Remove(go);
        foreach (var node in tree)
        {
            foreach (var c in node._components)
            {
                c._destroyed = true;
                CountDeadEntries(c);
                ReleaseQuietly(c);
            }
            node._destroyed = true;
            _deadInObjects++;
        }
        ReturnTree(tree);
    }

    // A destroyed component's entries: in the list of all, and in the hook lists it joined when created.
    private void CountDeadEntries(Component c)
    {
        _deadInAll++;
        if (!c._created)
            return;
        if (c._hooks.Update)
            _deadInUpdate++;
        if (c._hooks.LateUpdate)
            _deadInLateUpdate++;
        if (c._hooks.PhysicsStep)
            _deadInPhysicsStep++;
    }

    // Spawning and destroying walk whole trees many times a second: the lists are reused. Hooks run during a
    // walk may spawn or destroy again, so each walk has its own.
    private readonly Stack<List<GameObject>> _treeLists = new();

    private List<GameObject> RentTree(GameObject root)
    {
        var list = _treeLists.Count > 0 ? _treeLists.Pop() : new List<GameObject>();
        CollectPreOrder(root, list);
        return list;
    }

    private void ReturnTree(List<GameObject> list)
    {
        list.Clear();
        if (_treeLists.Count < 8)
            _treeLists.Push(list);
    }

    private static void CollectPreOrder(GameObject root, List<GameObject> into)
    {
        into.Add(root);
        foreach (var child in root.RawTransform._children)
            CollectPreOrder(child._gameObject!, into);
    }

    private void DestroyComponent(Component c)
    {
        if (c._inEnabledState)
        {
            c._inEnabledState = false;
            Invoke(c, static x => x.OnDisabled(), "disabled");
        }
        if (c._created)
            Invoke(c, static x => x.OnDestroyed(), "destroyed");
        c._destroyed = true;
        c._gameObject?._components.Remove(c);
        Transform.NoteShapeChange();
        CountDeadEntries(c);
        ReleaseQuietly(c);
    }

    private void ReleaseQuietly(Component c)
    {
        ForgetHookRoom(c);
        c.EndOwnedWork();
        try
        {
            c.ReleaseEngineResources();
        }
        catch (Exception e)
        {
            _engine.ReportException(e, $"releasing {c.GetType().Name} on \"{c.DebugName}\"");
        }
    }

    internal static void DestroyTemplate(GameObject template)
    {
        template.RawTransform.Detach();
        foreach (var node in PreOrder(template))
        {
            foreach (var c in node._components)
                c._destroyed = true;
            node._destroyed = true;
        }
    }

    internal void Reparent(GameObject go, Transform? parent)
    {
        var t = go.RawTransform;
        if (t._parent is null)
            go._scene?._roots.Remove(go);
        t.Detach();
        t.Attach(parent);
        if (parent is null)
        {
            go._scene ??= _engine.Scenes.SceneForNewObjects;
            go._scene._roots.Add(go);
        }
        else if (parent.GameObject._scene != go._scene)
        {
            foreach (var node in PreOrder(go))
                node._scene = parent.GameObject._scene;
        }
        RefreshActivation(go);
    }

    /// <summary>Destroys every root of <paramref name="scene"/> at once (scene unload).</summary>
    internal void DestroyScene(Scene scene)
    {
        foreach (var root in scene._roots.ToList())
            DestroyNow(root);
        scene._roots.Clear();
    }

    internal T? FindFirst<T>(bool includeInactive) where T : class
    {
        foreach (var c in _all)
        {
            if (c is T t && !c._destroyed && (includeInactive || c._gameObject!._activeInHierarchy))
                return t;
        }
        return null;
    }

    internal List<T> FindAll<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        FindAll(includeInactive, list);
        return list;
    }

    /// <summary>As <see cref="FindAll{T}(bool)"/>, into a list the caller reuses (cleared first).</summary>
    internal void FindAll<T>(bool includeInactive, List<T> into) where T : class
    {
        into.Clear();
        foreach (var c in _all)
        {
            if (c is T t && !c._destroyed && (includeInactive || c._gameObject!._activeInHierarchy))
                into.Add(t);
        }
    }

    internal GameObject? FindWithTag(string tag)
    {
        foreach (var go in _objects)
        {
            if (!go._destroyed && go._activeInHierarchy && go.Tag == tag)
                return go;
        }
        return null;
    }

    internal List<GameObject> FindAllWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var go in _objects)
        {
            if (!go._destroyed && go._activeInHierarchy && go.Tag == tag)
                list.Add(go);
        }
        return list;
    }

    internal static IEnumerable<GameObject> PreOrder(GameObject root)
    {
        yield return root;
        foreach (var child in root.RawTransform._children.ToArray())
        {
            foreach (var node in PreOrder(child._gameObject!))
                yield return node;
        }
    }
}
