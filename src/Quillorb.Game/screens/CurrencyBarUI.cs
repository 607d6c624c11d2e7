using Quillorb.Engine.Objects;
using Quillorb.Engine.Rendering;
using Quillorb.Engine.UI;

/// <summary>
/// A bar that shows one wallet balance in its counter label and follows the wallet's change callback for it.
/// The coin and gem bars differ in how a change is counted and what hiding does; the rest is here.
/// </summary>
public abstract class CurrencyBarUI : ScreenUI
{
    [Authored] private Label? _labelCounter;

    // The authored colour: a blink always returns to it, even one started while another is half-way.
    private Color _labelColor = Color.White;
    private bool _subscribed;

    internal void Bind(Label labelCounter) => _labelCounter = labelCounter;

    internal string? ShownText => _labelCounter?.Text;

    internal Label? LabelCounter => _labelCounter;

    /// <summary>The balance the counter stands for.</summary>
    internal int CurrentValue { get; private protected set; }

    /// <summary>The normal colour of the counter.</summary>
    private protected Color LabelColor => _labelColor;

    /// <summary>The wallet's balance when the screen is set up.</summary>
    private protected abstract int Balance { get; }

    private protected abstract void Subscribe(Action<int> onChange);

    private protected abstract void Unsubscribe(Action<int> onChange);

    public override void Init(Canvas canvas)
    {
        base.Init(canvas);
        CurrentValue = Balance;
        if (_labelCounter is not null)
        {
            _labelColor = _labelCounter.Color;
            // Every digit at every size shrinking a long count to fit takes, drawn ahead rather than at a new count.
            Engine.Render.PrepareText(_labelCounter, "0123456789", 0.5f, 1f);
            LabelTweens.Write(_labelCounter, CurrentValue);
        }
        Subscribe(Display);
        _subscribed = true;
    }

    // Screens live for the run; when the engine ends it, a later run must not write to these labels.
    protected override void OnDestroyed()
    {
        if (_subscribed)
            Unsubscribe(Display);
        _subscribed = false;
    }

    public abstract void Display(int newValue);

    public void ShowWarning()
    {
        if (_labelCounter is not null)
            LabelTweens.Blink(_labelCounter, _labelColor);
    }
}
