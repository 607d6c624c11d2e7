using Quillorb.Engine.Objects;
using Quillorb.Engine.Rendering;
using Quillorb.Engine.Text;
using Quillorb.Engine.UI;

/// <summary>The level's coins, following the wallet.</summary>
public sealed class CoinsBarUI : ScreenUI
{
    [Authored] private Label? _labelCounter;

    private int _currentValue;
    private Color _labelColor = Color.White;

    internal void Bind(Label labelCounter) => _labelCounter = labelCounter;

    internal string? ShownText => _labelCounter?.Text;

    public override void Init(Canvas canvas)
    {
        base.Init(canvas);
        _currentValue = Services.Wallet.Coins;
        if (_labelCounter is not null)
            _labelColor = _labelCounter.Color;
        Write(_currentValue);
        WalletService.OnChangeCoins += Display;
    }

    // Screens live for the run; when the engine ends it, a later run must not write to these labels.
    protected override void OnDestroyed() => WalletService.OnChangeCoins -= Display;

    public void Display(int newValue)
    {
        _currentValue = newValue;
        Write(newValue);
    }

    public void ShowWarning()
    {
        if (_labelCounter is not null)
            _labelCounter.Color = UiArt.DangerColor;
    }

    public void StopWarning()
    {
        if (_labelCounter is not null)
            _labelCounter.Color = _labelColor;
    }

    public override void Hide()
    {
        base.Hide();
        if (_labelCounter is not null)
            _labelCounter.Color = _labelColor;
    }

    private void Write(int value)
    {
        if (_labelCounter is not null)
            _labelCounter.Text = Invariant.Format("{0}", value);
    }
}
