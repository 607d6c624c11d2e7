using System.Numerics;
using Quillorb.Engine.Hosting;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Rendering;

namespace Quillorb.Engine.UI;

/// <summary>
/// The root of a piece of screen UI (or of a flat UI rectangle in the world). Enabled canvases are drawn
/// above the world, lowest <see cref="SortingOrder"/> first (equal orders in creation order), each in
/// hierarchy order, later siblings on top; the event system raycasts them top-most first.
/// </summary>
public sealed class Canvas : Component
{
    [Authored] private RenderMode _renderMode = RenderMode.ScreenSpaceOverlay;
    [Authored] private int _sortingOrder;
    [Authored] private Camera? _worldCamera;
    [Authored] private float _scaleFactor = 1f;

    // Looked for again only after a component was added or destroyed somewhere: layout asks every frame.
    private CanvasScaler? _scaler;
    private int _scalerShape;
    private bool _scalerFound;

    private CanvasScaler? Scaler
    {
        get
        {
            var shape = Transform.ShapeVersion;
            if (!_scalerFound || shape != _scalerShape)
            {
                _scaler = _gameObject?.GetComponent<CanvasScaler>();
                _scalerShape = shape;
                _scalerFound = true;
            }
            return _scaler;
        }
    }

    internal ScreenPass? _pass;
    internal UiDrawContext? _drawContext;
    private Vector2 _lastScreen;
    private float _lastScale;
    // Made ahead: the event system keeps room for it until its first enable.
    private MadeAheadRoomClaim _room;

    /// <summary>Screen overlay, screen camera or world space.</summary>
    public RenderMode RenderMode
    {
        get => _renderMode;
        set
        {
            _renderMode = value;
            if (_pass is not null)
                _pass.SortKey = UiRenderer.SortKey(this);
            Transform.NoteShapeChange();
            NotifyLayout();
        }
    }

    /// <summary>Higher orders draw later (on top) and are hit first by raycasts.</summary>
    public int SortingOrder
    {
        get => _sortingOrder;
        set
        {
            _sortingOrder = value;
            if (_pass is not null)
                _pass.SortKey = UiRenderer.SortKey(this);
            Transform.NoteShapeChange();
        }
    }

    /// <summary>The camera the canvas is tied to (the UI camera of screen-space canvases); only kept, not used for layout.</summary>
    public Camera? WorldCamera
    {
        get => _worldCamera;
        set => _worldCamera = value;
    }

    /// <summary>
    /// Screen pixels per canvas unit: the scaler's value when the object has an enabled
    /// <see cref="CanvasScaler"/>, else the value set here (1 by default). World-space canvases report 1.
    /// </summary>
    public float ScaleFactor
    {
        get
        {
            if (_renderMode == RenderMode.WorldSpace)
                return 1f;
            var scaler = Scaler;
            return scaler is { Enabled: true } ? scaler.ComputeScaleFactor(ScreenSize) : _scaleFactor;
        }
        set
        {
            if (!(value > 0f))
                throw new ArgumentOutOfRangeException(nameof(value), value, "A scale factor must be positive.");
            _scaleFactor = value;
            NotifyLayout();
        }
    }

    /// <summary>The canvas's rectangle transform.</summary>
    public RectTransform RectTransform => Transform as RectTransform
        ?? throw new InvalidOperationException($"Canvas \"{DebugName}\" needs a RectTransform object (GameObject.CreateUi).");

    /// <summary>The play field size in pixels of the engine this canvas lives in.</summary>
    public Vector2 ScreenSize
    {
        get
        {
            var e = EngineContext.CurrentOrNull;
            return e is null ? CanvasScaler.DefaultReference : new Vector2(e.ScreenWidth, e.ScreenHeight);
        }
    }

    /// <summary>True for a canvas that is not inside another canvas (only root canvases sort and draw on their own).</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                if (t.GameObject.GetComponent<Canvas>() is not null)
                    return false;
            }
            return true;
        }
    }

    /// <summary>
    /// Turns a screen point (pixels, origin bottom-left) into <paramref name="rect"/>'s local units for
    /// a screen-space canvas. World-space canvases need a camera: see <see cref="EventSystem.ScreenToWorld"/>.
    /// </summary>
    public static Vector2 ScreenPointToLocalPoint(RectTransform rect, Vector2 screen) => rect.WorldToLocal(screen);

    protected internal override void OnEnabled()
    {
        _room.Release(Engine.Events);
        Engine.Events.Register(this);
    }

    // The draw pass a first enable makes, kept off for that enable to register as a new one, what its
    // first draw makes, and room for it and the canvas in the lists it joins then.
    internal override void MakeAhead()
    {
        if (_created)
            return;
        if (_pass is null)
            UiRenderer.MakePassAhead(Engine, this);
        _drawContext ??= new UiDrawContext();
        _room.Keep(Engine.Events);
    }

    internal override void ReleaseEngineResources()
    {
        _room.Release(EngineContext.CurrentOrNull?.Events);
    }

    protected internal override void OnDisabled() => Engine.Events.Unregister(this);

    /// <summary>Re-lays the rectangles out when the screen size or the scale factor changed; run before raycasts and drawing.</summary>
    internal void RefreshLayout()
    {
        if (_renderMode == RenderMode.WorldSpace)
            return;
        var screen = ScreenSize;
        var scale = ScaleFactor;
        if (screen == _lastScreen && scale == _lastScale)
            return;
        _lastScreen = screen;
        _lastScale = scale;
        NotifyLayout();
    }

    internal void NotifyLayout()
    {
        if (_gameObject?.RawTransform is RectTransform rt)
            rt.CanvasChanged();
    }
}
