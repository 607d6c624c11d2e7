/*
 * Writes the level number into its label once during Init and again whenever the level service's
 * number changes, until the subscription is dropped when the object is destroyed.
 */
using Quillorb.Engine.Objects;
using Quillorb.Engine.Text;
using Quillorb.Engine.UI;
using R3;

/// <summary>The level number, following the level progress.</summary>
public sealed class LevelBarUI : ScreenUI
{
    [Authored] private Label? _labelCounter;

    private IDisposable? _subscription;

    internal void Bind(Label labelCounter) => _labelCounter = labelCounter;

    internal string? ShownText => _labelCounter?.Text;

    public override void Init(Canvas canvas)
    {
        base.Init(canvas);
        var levelNumber = Services.Level.LevelNumber;
        Display(levelNumber.CurrentValue);
        _subscription = levelNumber.Subscribe(Display);
    }

    /// <summary>
    /// Still null if Init never ran, in which case there is nothing to dispose.
    /// </summary>
    protected override void OnDestroyed() => _subscription?.Dispose();

    public void Display(int value)
    {
        if (_labelCounter is not null)
            _labelCounter.Text = Invariant.Whole(value);
    }
}
