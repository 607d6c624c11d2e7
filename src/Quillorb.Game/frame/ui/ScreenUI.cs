/// <summary>A screen that replays its view animations each time it is shown and kills them when hidden.</summary>
public abstract class ScreenUI : BaseCanvasUI
{
    protected IViewUI[] _views = [];

    protected override void OnCreated() =>
        _views = GameObject.GetComponentsInChildren<IViewUI>(includeInactive: true).ToArray();

    protected override void OnEnabled()
    {
        if (IsAvailable())
            ViewUIExtension.Show(_views);
    }

    protected override void OnDisabled()
    {
        if (IsAvailable())
            ViewUIExtension.Hide(_views);
    }

    public void Rewind()
    {
        if (IsAvailable())
            ViewUIExtension.Rewind(_views);
    }

    /// <summary>The longest view that counts; 0 with no views or when every view is ignored.</summary>
    public float GetMaxDuration()
    {
        var max = 0f;
        foreach (var view in _views)
        {
            if (!view.IgnoreDuration && view.Duration > max)
                max = view.Duration;
        }
        return max;
    }

    private bool IsAvailable() => _views.Length > 0;
}
