using Quillorb.Engine.Objects;
using Quillorb.Engine.Tweening;

/// <summary>The stored gems, following the wallet: every change counts toward the new balance.</summary>
public sealed class GemsBarUI : CurrencyBarUI
{
    [Authored] private Ease _animationEase = Ease.InOutBounce;
    [Authored] private float _animationTime = 0.5f;
    [Authored] private float _positionOutY = 0f;

    // Designer data kept with the template; the bar's own motion comes from its view animations.
    internal Ease AnimationEase => _animationEase;
    internal float AnimationTime => _animationTime;
    internal float PositionOutY => _positionOutY;

    private protected override int Balance => Services.Wallet.Gems;

    private protected override void Subscribe(Action<int> onChange) => WalletService.OnChangeGems += onChange;

    private protected override void Unsubscribe(Action<int> onChange) => WalletService.OnChangeGems -= onChange;

    public override void Display(int newValue)
    {
        if (LabelCounter is not { } label)
        {
            CurrentValue = newValue;
            return;
        }
        LabelTweens.Kill(label, complete: false);
        // Committed only when the count ends: an interrupted count restarts from the value before it.
        LabelTweens.Count(label, CurrentValue, newValue).OnComplete(() => CurrentValue = newValue);
    }

    /// <summary>A count in progress finishes and commits its value; a blink ends on the normal colour.</summary>
    public override void Hide()
    {
        if (LabelCounter is { } label)
            LabelTweens.Kill(label, complete: true);
        base.Hide();
    }
}
