using System.Numerics;
using Quillorb.Engine.Hosting;
using Quillorb.Engine.Objects;

namespace Quillorb.Engine.UI;

/// <summary>
/// Raycasts the pointer against screen UI and world colliders and delivers pointer events (step 4, before
/// start hooks and frame updates). The pointer is the mouse; its held left button is the first touch
/// (finger 0). Canvases are searched top-most first: higher sorting order first, equal orders the
/// later-enabled first, and inside a canvas later siblings (drawn on top) before earlier ones. Inactive
/// objects, disabled graphics, graphics that are not raycast targets and everything under a canvas group
/// that does not block raycasts are passed through.
/// <para>
/// A press goes down on the top-most UI object under the pointer; when there is none, on the top-most world
/// object with a collider there. Down goes to the first <see cref="IPointerDownHandler"/> on that object or
/// its ancestors; every frame the held pointer moves, <see cref="IDragHandler.OnDrag"/> goes to the press's
/// drag handler; at release, <see cref="IPointerUpHandler.OnPointerUp"/> goes to the press's up handler, and
/// for UI <see cref="IPointerClickHandler.OnPointerClick"/> when the release is over the same click handler.
/// </para>
/// </summary>
public sealed class EventSystem : IMadeAheadRoom
{
    private readonly EngineContext _engine;
    private readonly List<Canvas> _canvases = new();
    // Sized for a busy screen up front, so a first press does not grow them in play.
    private readonly List<Canvas> _sorted = new(16);
    // The registered root canvases in order, remade only when registrations or the trees' shape changed:
    // finding the roots walks every canvas's parents each time.
    private readonly List<Canvas> _sortedRoots = new(16);
    private int _sortedRootsShape;
    private bool _sortedRootsStale = true;
    private readonly List<RaycastResult> _hits = new(32);
    private readonly List<Canvas> _raycastOrder = new(16);
    private readonly List<GameObject> _worldHits = new(16);
    private Vector2 _lastPosition;
    private bool _hasLastPosition;

    private bool _pressActive;
    // The one pointer's data, renewed at each press.
    private readonly PointerEventData _press = new();
    // Made with the event system: made at their first use, the process's first press would allocate them.
    private readonly Action<Component, PointerEventData> _down = static (c, d) => ((IPointerDownHandler)c).OnPointerDown(d);
    private readonly Action<Component, PointerEventData> _drag = static (c, d) => ((IDragHandler)c).OnDrag(d);
    private readonly Action<Component, PointerEventData> _up = static (c, d) => ((IPointerUpHandler)c).OnPointerUp(d);
    private readonly Action<Component, PointerEventData> _click = static (c, d) => ((IPointerClickHandler)c).OnPointerClick(d);
    private Component? _upTarget;
    private Component? _clickTarget;
    private Component? _dragTarget;

    internal EventSystem(EngineContext engine)
    {
        _engine = engine;
        WorldPointer = new MainCameraPointer(engine);
    }

    /// <summary>The event system of the current engine.</summary>
    public static EventSystem Current => EngineContext.Current.Events;

    /// <summary>Set by the engine once the main camera and physics are there; see <see cref="IWorldPointer"/>.</summary>
    internal IWorldPointer? WorldPointer { get; set; }

    /// <summary>Enabled root canvases in draw order (bottom first; world-space canvases below screen ones).</summary>
    public IReadOnlyList<Canvas> Canvases => SortedCanvases();

    /// <summary>True when the mouse pointer is over a UI graphic that takes raycasts.</summary>
    public bool IsPointerOverUI() => RaycastTop(_engine.Input.MousePosition) is not null;

    /// <summary>
    /// True when finger <paramref name="fingerId"/> touches the screen this frame and is over a UI graphic
    /// that takes raycasts (finger 0 is the held left button); false for a finger that is not down.
    /// </summary>
    public bool IsPointerOverUI(int fingerId)
    {
        var input = _engine.Input;
        for (var i = 0; i < input.TouchCount; i++)
        {
            var touch = input.GetTouch(i);
            if (touch.FingerId == fingerId)
                return RaycastTop(touch.Position) is not null;
        }
        return false;
    }

    /// <summary>Turns a screen point into a world point through the main camera; false when there is none.</summary>
    public bool ScreenToWorld(Vector2 screen, out Vector2 world)
    {
        if (WorldPointer is { } wp)
            return wp.TryScreenToWorld(screen, out world);
        world = default;
        return false;
    }

    /// <summary>Every UI graphic under <paramref name="screen"/>, top-most first.</summary>
    public List<RaycastResult> RaycastAll(Vector2 screen)
    {
        var list = new List<RaycastResult>();
        Raycast(screen, list, firstOnly: false);
        return list;
    }

    /// <summary>The top-most UI graphic under <paramref name="screen"/>, or null.</summary>
    public RaycastResult? RaycastTop(Vector2 screen)
    {
        _hits.Clear();
        Raycast(screen, _hits, firstOnly: true);
        return _hits.Count > 0 ? _hits[0] : null;
    }

    internal void Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
        {
            KeepRoom(1);
            _canvases.Add(canvas);
        }
        _sortedRootsStale = true;
        UiRenderer.AddPass(_engine, canvas);
    }

    // Canvases made ahead and never switched on: each registers at its first enable, in room kept now.
    private int _madeAhead;

    void IMadeAheadRoom.KeepRoomForMadeAhead()
    {
        _madeAhead++;
        KeepRoom(0);
    }

    /// <summary>A canvas made ahead is switched on for the first time (it registers next) or was destroyed before.</summary>
    void IMadeAheadRoom.ForgetMadeAhead() => _madeAhead--;

    // Room in the canvas lists and the screen passes for those on, <paramref name="more"/> and those made ahead.
    private void KeepRoom(int more)
    {
        var room = _canvases.Count + more + _madeAhead;
        _canvases.EnsureCapacity(room);
        _sorted.EnsureCapacity(room);
        _sortedRoots.EnsureCapacity(room);
        _raycastOrder.EnsureCapacity(room);
        _engine.Render.KeepRoomForPasses(more + _madeAhead);
    }

    internal void Unregister(Canvas canvas)
    {
        _canvases.Remove(canvas);
        _sortedRootsStale = true;
        UiRenderer.RemovePass(canvas);
    }

    internal IReadOnlyList<Canvas> SortedCanvases()
    {
        var shape = Transform.ShapeVersion;
        if (_sortedRootsStale || shape != _sortedRootsShape)
        {
            _sortedRootsStale = false;
            _sortedRootsShape = shape;
            SortRoots();
        }
        // Filtering keeps the stable order, so it may come after the sort.
        _sorted.Clear();
        foreach (var c in _sortedRoots)
        {
            if (!c._destroyed && c.IsActiveAndEnabled)
                _sorted.Add(c);
        }
        return _sorted;
    }

    private void SortRoots()
    {
        var roots = _sortedRoots;
        roots.Clear();
        foreach (var c in _canvases)
        {
            if (!c._destroyed && c.IsRootCanvas)
                roots.Add(c);
        }
        // Stable: equal orders keep enable order, as the draw passes do.
        for (var i = 1; i < roots.Count; i++)
        {
            var item = roots[i];
            var j = i - 1;
            while (j >= 0 && UiRenderer.SortKey(roots[j]) > UiRenderer.SortKey(item))
            {
                roots[j + 1] = roots[j];
                j--;
            }
            roots[j + 1] = item;
        }
    }

    private void Raycast(Vector2 screen, List<RaycastResult> into, bool firstOnly)
    {
        // A copy, reused: laying a canvas out may sort the canvases again.
        var canvases = _raycastOrder;
        canvases.Clear();
        canvases.AddRange(SortedCanvases());
        for (var i = canvases.Count - 1; i >= 0; i--)
        {
            var canvas = canvases[i];
            canvas.RefreshLayout();
            var point = screen;
            if (canvas.RenderMode == RenderMode.WorldSpace && !ScreenToWorld(screen, out point))
                continue;
            var start = into.Count;
            Collect(canvas.Transform, canvas, point, into);
            // Collected in draw order; the last drawn is on top.
            into.Reverse(start, into.Count - start);
            if (firstOnly && into.Count > 0)
            {
                into.RemoveRange(1, into.Count - 1);
                return;
            }
        }
    }

    private static void Collect(Transform t, Canvas canvas, Vector2 point, List<RaycastResult> into)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy)
            return;
        foreach (var c in go._components)
        {
            if (c is CanvasGroup { Enabled: true, BlocksRaycasts: false } && !c._destroyed)
                return;
        }
        foreach (var c in go._components)
        {
            if (c is Graphic { RaycastTarget: true } g && !c._destroyed && g.Enabled && g.HitTest(point))
                into.Add(new RaycastResult(g, canvas, point));
        }
        var children = t.Children;
        for (var i = 0; i < children.Count; i++)
            Collect(children[i], canvas, point, into);
    }

    internal void Process()
    {
        // A resized window or a changed scaler re-lays screen canvases out before anything reads them this frame.
        var sorted = SortedCanvases();
        for (var i = 0; i < sorted.Count; i++)
            sorted[i].RefreshLayout();
        var input = _engine.Input;
        var position = input.MousePosition;
        var delta = _hasLastPosition ? position - _lastPosition : Vector2.Zero;
        _lastPosition = position;
        _hasLastPosition = true;

        if (input.GetMouseButtonDown(0))
            PressDown(position);
        else if (_pressActive && input.GetMouseButton(0) && delta != Vector2.Zero)
            Drag(position, delta);

        if (_pressActive && !input.GetMouseButton(0))
            Release(position, delta);
    }

    private void PressDown(Vector2 position)
    {
        if (_pressActive)
            Release(position, Vector2.Zero);
        var data = _press;
        data.BeginPress(position);
        GameObject? target = null;
        if (RaycastTop(position) is { } hit)
        {
            target = hit.GameObject;
            data.CanvasPosition = hit.CanvasPosition;
            if (hit.Canvas.RenderMode == RenderMode.WorldSpace)
                data.WorldPosition = hit.CanvasPosition;
        }
        else if (ScreenToWorld(position, out var world))
        {
            data.WorldPosition = world;
            data.CanvasPosition = world;
            _worldHits.Clear();
            WorldPointer!.CollectObjectsAt(world, _worldHits);
            foreach (var go in _worldHits)
            {
                if (EngineObject.Exists(go) && go.ActiveInHierarchy && FindUp<IPointerDownHandler>(go) is not null)
                {
                    target = go;
                    break;
                }
            }
            target ??= _worldHits.Count > 0 ? _worldHits[0] : null;
        }
        _pressActive = true;
        data.PressedObject = target;
        _upTarget = null;
        _clickTarget = null;
        _dragTarget = null;
        if (target is null)
            return;
        _upTarget = FindUp<IPointerUpHandler>(target);
        _dragTarget = FindUp<IDragHandler>(target);
        if (target.Transform is RectTransform)
            _clickTarget = FindUp<IPointerClickHandler>(target);
        if (FindUp<IPointerDownHandler>(target) is { } down)
            Deliver(down, data, _down, "pointer down");
    }

    private void Drag(Vector2 position, Vector2 delta)
    {
        var data = Follow(position, delta);
        if (_dragTarget is not null && EngineObject.Exists(_dragTarget) && _dragTarget.IsActiveAndEnabled)
            Deliver(_dragTarget, data, _drag, "drag");
    }

    private void Release(Vector2 position, Vector2 delta)
    {
        var data = Follow(position, delta);
        _pressActive = false;
        var up = _upTarget;
        var click = _clickTarget;
        _upTarget = _clickTarget = _dragTarget = null;
        if (up is not null && EngineObject.Exists(up))
            Deliver(up, data, _up, "pointer up");
        if (click is null || !EngineObject.Exists(click) || !click.IsActiveAndEnabled)
            return;
        if (RaycastTop(position) is { } hit && FindUp<IPointerClickHandler>(hit.GameObject) == click)
            Deliver(click, data, _click, "pointer click");
    }

    private PointerEventData Follow(Vector2 position, Vector2 delta)
    {
        var data = _press;
        data.Position = position;
        data.Delta = delta;
        var target = data.PressedObject;
        if (target is not null && EngineObject.Exists(target) && target.Transform is RectTransform)
        {
            var canvas = target.GetComponentInParent<Canvas>();
            if (canvas is { RenderMode: RenderMode.WorldSpace })
            {
                if (ScreenToWorld(position, out var w))
                    data.CanvasPosition = w;
            }
            else
            {
                data.CanvasPosition = position;
            }
        }
        else if (ScreenToWorld(position, out var world))
        {
            data.WorldPosition = world;
            data.CanvasPosition = world;
        }
        return data;
    }

    private static Component? FindUp<T>(GameObject go) where T : class
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            foreach (var c in t.GameObject._components)
            {
                if (c is T && !c._destroyed && c.IsActiveAndEnabled)
                    return c;
            }
        }
        return null;
    }

    private void Deliver(Component target, PointerEventData data, Action<Component, PointerEventData> call, string what)
    {
        try
        {
            call(target, data);
        }
        catch (Exception e)
        {
            _engine.ReportException(e, $"{target.GetType().Name}.{what} on \"{target.DebugName}\"");
        }
    }
}
