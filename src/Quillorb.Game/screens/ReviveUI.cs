/*
 * Offers a revive for gems while a timer runs down. Creation reads the timer's length and wires
 * the two buttons, Show refills the timer, and OnUpdate drains it each frame. The offer ends
 * either in a purchase, which raises the revive event, or in a decline, by button or by timeout,
 * which ends the game. Both paths close the popup through Hide, which swaps the gem bar back for
 * the coin bar.
 */
using Quillorb.Engine.Objects;
using Quillorb.Engine.Text;
using Quillorb.Engine.Time;
using Quillorb.Engine.Tweening;
using Quillorb.Engine.UI;

/// <summary>The second-chance offer: a revive for gems against a countdown.</summary>
public sealed class ReviveUI : PopupUI
{
    [Authored] private Label? _priceText;
    [Authored] private Label? _secondsText;
    [Authored] private Button? _buyButton;
    [Authored] private Button? _closeButton;
    [Authored] private Image? _progress;
    [Authored] private float _shakeDuration = 1f;

    /// <summary>
    /// Read once at creation, because OnUpdate later overwrites the same label with the seconds
    /// left.
    /// </summary>
    private float _maxDuration;
    private float _progressCountdown;
    /// <summary>
    /// Kept from one showing to the next until SetReason changes it; only a decline reads it.
    /// </summary>
    private ReviveReason _reason;

    internal ReviveReason Reason => _reason;

    internal float MaxDuration => _maxDuration;

    internal float ProgressCountdown => _progressCountdown;

    internal Image? Progress => _progress;

    internal Label? SecondsText => _secondsText;

    internal Label? PriceText => _priceText;

    internal Button? BuyButton => _buyButton;

    internal Button? CloseButton => _closeButton;

    internal void Bind(Label priceText, Label secondsText, Button buyButton, Button closeButton, Image progress)
    {
        _priceText = priceText;
        _secondsText = secondsText;
        _buyButton = buyButton;
        _closeButton = closeButton;
        _progress = progress;
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        // The authored seconds text is the offer's full length; 0 or less leaves the countdown stopped.
        _maxDuration = Invariant.ParseFloat(_secondsText?.Text);
        _buyButton?.OnClick.AddListener(OnBuyClicked);
        _closeButton?.OnClick.AddListener(OnCloseClicked);
    }

    public void SetReason(ReviveReason reason) => _reason = reason;

    public override void Show()
    {
        base.Show();
        if (_priceText is not null)
            _priceText.Text = Invariant.Whole(Configs.Get<EconomyConfig>().CostRevive);
        _progressCountdown = _maxDuration;
        if (_progress is not null)
            _progress.FillAmount = 1f;
        Services.UI.Get<GemsBarUI>().Show();
        Services.UI.Get<CoinsBarUI>().Hide();
    }

    public override void Hide()
    {
        base.Hide();
        Services.UI.Get<GemsBarUI>().Hide();
        Services.UI.Get<CoinsBarUI>().Show();
    }

    // Scaled time: the countdown stands still while the settings popup holds the time scale at 0.
    protected override void OnUpdate()
    {
        if (_progressCountdown <= 0f)
            return;
        _progressCountdown -= GameTime.DeltaTime;
        // The last frame can overshoot: with 0.01 left and a step of 0.02 the ratio is negative,
        // so it is clamped to 0.
        if (_progress is not null)
            _progress.FillAmount = Math.Clamp(_progressCountdown / _maxDuration, 0f, 1f);
        // Rounded up, so 4.2 seconds left reads 5.
        if (_secondsText is not null)
            _secondsText.Text = Invariant.Whole((int)MathF.Ceiling(_progressCountdown));
        // Runs once per countdown, since the check at the top returns on later frames until Show
        // refills it.
        if (_progressCountdown <= 0f)
            OnCloseClicked();
    }

    public void OnBuyClicked()
    {
        // A refused purchase leaves the popup open and the countdown running.
        if (Services.Wallet.TryBuy(Configs.Get<EconomyConfig>().CostRevive, Currency.Gems))
        {
            GameEvents.OnRevive?.Invoke();
            Hide();
            return;
        }
        // Earlier shakes run on; each press adds its own.
        Transform.TweenShakePosition(_shakeDuration, strength: 1f, vibrato: 10, randomness: 90f, snapping: false, fadeOut: true);
        Services.UI.Get<GemsBarUI>().ShowWarning();
    }

    public void OnCloseClicked()
    {
        // The hero's death is announced only for that reason, and before the game over that
        // follows for every reason.
        if (_reason == ReviveReason.HeroDeath)
            GameEvents.OnHeroDeath?.Invoke();
        Services.Game.Context.GameOver(true);
        Hide();
    }
}
