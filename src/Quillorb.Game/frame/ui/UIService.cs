using Quillorb.Engine.Diagnostics;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Rendering;
using Quillorb.Engine.UI;

/// <summary>
/// Builds every screen of its list under a canvas of its own when created, registers each under its
/// runtime class and counts the popups that are open.
/// </summary>
public sealed class UIService : Component, IUIController
{
    public static IUIController? Instance { get => GameRun.Current.UI; internal set => GameRun.Current.UI = value; }

    [Authored] private Canvas? _canvasPrefab;
    [Authored] private Camera? _uiCamera;
    [Authored] private BaseCanvasUI[] _content = [];

    private Dictionary<Type, BaseCanvasUI> _screens = new();
    // Every screen this service built, reachable or not: popups of another service are not ours to count.
    private readonly HashSet<BaseCanvasUI> _built = new(ReferenceEqualityComparer.Instance);
    private int _popupsOpened;
    private int _currentCanvasOrder;
    private bool _subscribed;

    public Camera? UICamera => _uiCamera;

    public bool HasOpenedPopups => _popupsOpened > 0;

    internal int PopupsOpened => _popupsOpened;

    /// <summary>Sets the designer data; call on an inactive object before it is first activated.</summary>
    internal void Configure(Canvas canvasPrefab, Camera? uiCamera, BaseCanvasUI[] content)
    {
        _canvasPrefab = canvasPrefab;
        _uiCamera = uiCamera;
        _content = content;
    }

    public T Get<T>() where T : BaseCanvasUI
    {
        if (_screens.TryGetValue(typeof(T), out var screen))
            return (T)screen;
        throw new InvalidOperationException($"No screen of class {typeof(T).Name} is registered.");
    }

    public void HideAll()
    {
        foreach (var screen in _screens.Values)
            screen.SetActive(false);
    }

    protected override void OnCreated()
    {
        Instance = this;
        _screens = new Dictionary<Type, BaseCanvasUI>();
        foreach (var template in _content)
        {
            if (_canvasPrefab is null)
                throw new InvalidOperationException("UIService has no canvas template.");
            var canvas = GameObject.Instantiate(_canvasPrefab);
            canvas.WorldCamera = _uiCamera;
            var copy = GameObject.Instantiate(template.GameObject, canvas.Transform);
            copy.Name = template.GameObject.Name;
            var screen = copy.GetComponent<BaseCanvasUI>()!;
            screen.Init(canvas);
            canvas.GameObject.Name = template.GameObject.Name + " Canvas";
            canvas.SortingOrder = _currentCanvasOrder++;
            screen.SetActive(false);
            Register(screen);
        }
        PopupUI.OnPreShow += OnPopupShowing;
        PopupUI.OnPreHide += OnPopupHiding;
        _subscribed = true;
    }

    // The run ends with the engine; a later engine in the same process must not reach this one.
    protected override void OnDestroyed()
    {
        if (!_subscribed)
            return;
        PopupUI.OnPreShow -= OnPopupShowing;
        PopupUI.OnPreHide -= OnPopupHiding;
        _subscribed = false;
    }

    private void Register(BaseCanvasUI screen)
    {
        var type = screen.GetType();
        Log.Info($"UI \"{type.Name}\" screen registered.");
        _screens[type] = screen.GameObject.GetComponent<BaseCanvasUI>()!;
        _built.Add(screen);
    }

    private void OnPopupShowing(PopupUI popup)
    {
        if (!_built.Contains(popup))
            return;
        if (!popup.IsActiveAndEnabled)
            _popupsOpened++;
    }

    private void OnPopupHiding(PopupUI popup)
    {
        if (!_built.Contains(popup))
            return;
        if (popup.IsActiveAndEnabled)
            _popupsOpened--;
        if (_popupsOpened < 0)
            throw new Exception("Popups opened count is less than zero");
    }
}
