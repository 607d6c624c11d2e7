using Quillorb.Engine.Objects;
using Quillorb.Engine.Rendering;
using Quillorb.Engine.UI;

/// <summary>The level's coins, following the wallet: every change counts toward the new balance.</summary>
public sealed class CoinsBarUI : ScreenUI
{
    [Authored] private Label? _labelCounter;

    private int _currentValue;
    private Color _labelColor = Color.White;
    private bool _subscribed;

    internal void Bind(Label labelCounter) => _labelCounter = labelCounter;

    internal string? ShownText => _labelCounter?.Text;

    internal Label? LabelCounter => _labelCounter;

    internal int CurrentValue => _currentValue;

    public override void Init(Canvas canvas)
    {
        base.Init(canvas);
        _currentValue = Services.Wallet.Coins;
        if (_labelCounter is not null)
        {
            _labelColor = _labelCounter.Color;
            LabelTweens.Write(_labelCounter, _currentValue);
        }
        WalletService.OnChangeCoins += Display;
        _subscribed = true;
    }

    // Screens live for the run; when the engine ends it, a later run must not write to these labels.
    protected override void OnDestroyed()
    {
        if (_subscribed)
            WalletService.OnChangeCoins -= Display;
        _subscribed = false;
    }

    public void Display(int newValue)
    {
        if (_labelCounter is not null)
        {
            // Also stops a warning blink where it stands; the colour comes back when the bar is hidden.
            LabelTweens.Kill(_labelCounter, complete: false);
            LabelTweens.Count(_labelCounter, _currentValue, newValue);
        }
        _currentValue = newValue;
    }

    public void ShowWarning()
    {
        if (_labelCounter is not null)
            LabelTweens.Blink(_labelCounter, _labelColor);
    }

    /// <summary>A blink jumps to its end and a running count to its final number.</summary>
    public void StopWarning()
    {
        if (_labelCounter is not null)
            LabelTweens.Kill(_labelCounter, complete: true);
    }

    public override void Hide()
    {
        base.Hide();
        if (_labelCounter is not null)
            _labelCounter.Color = _labelColor;
    }
}
