using Quillorb.Engine.Tweening;

/// <summary>The level's coins, following the wallet: every change counts toward the new balance.</summary>
public sealed class CoinsBarUI : CurrencyBarUI
{
    private PropertyTween<int>? _count;

    private protected override int Balance => Services.Wallet.Coins;

    private protected override void Subscribe(Action<int> onChange) => WalletService.OnChangeCoins += onChange;

    private protected override void Unsubscribe(Action<int> onChange) => WalletService.OnChangeCoins -= onChange;

    public override void Display(int newValue)
    {
        if (LabelCounter is { } label)
        {
            // Also stops a warning blink where it stands; the colour comes back when the bar is hidden.
            LabelTweens.Kill(label, complete: false);
            LabelTweens.Recount(ref _count, label, CurrentValue, newValue);
        }
        CurrentValue = newValue;
    }

    /// <summary>A blink jumps to its end and a running count to its final number.</summary>
    public void StopWarning()
    {
        if (LabelCounter is { } label)
            LabelTweens.Kill(label, complete: true);
    }

    public override void Hide()
    {
        base.Hide();
        if (LabelCounter is { } label)
            label.Color = LabelColor;
    }
}
