using System.Numerics;
using Quillorb.Engine.Hosting;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Text;
using Quillorb.Engine.Tweening;
using Quillorb.Engine.UI;
using Quillorb.Gameplay.Shop;

/// <summary>
/// The between-wave offer of three hero upgrade cards, cheapest first. It checks the price when a card is
/// tapped: a short purse shakes the offer and blinks the coin bar; a card that can be paid plays its
/// purchase animation and then reports the choice. The shop logic, not the screen, takes the coins.
/// </summary>
public sealed class SkillShopUI : PopupUI
{
    /// <summary>The backdrop's alpha once faded in (238/255).</summary>
    public const float BackdropAlpha = 238f / 255f;

    [Authored] private SkillCardUI? _card1;
    [Authored] private SkillCardUI? _card2;
    [Authored] private SkillCardUI? _card3;
    [Authored] private Label? _refreshPrice;
    [Authored] private Button? _skipButton;
    [Authored] internal float _shakeDuration = 1f;
    [Authored] internal float _shakeStrength = 1f;
    [Authored] private Transform? _shakeContent;
    [Authored] private Image? _background;
    [Authored] private Transform? _header;
    [Authored] internal float _bgFadeTime = 0.2f;
    [Authored] internal float _headerScaleTime = 0.25f;
    [Authored] internal float _cardStagger = 0.1f;
    [Authored] internal float _buttonScaleTime = 0.2f;
    [Authored] internal float _cardScaleTime = 0.2f;

    private Sequence? _introSeq;
    private Sequence? _buySeq;
    private TaskCompletionSource<HeroUpgrade?>? _tcs;

    internal SkillCardUI? Card1 => _card1;
    internal SkillCardUI? Card2 => _card2;
    internal SkillCardUI? Card3 => _card3;
    internal Button? SkipButton => _skipButton;
    internal Transform? Header => _header;
    internal Transform? ShakeContent => _shakeContent;
    internal Image? Background => _background;
    internal Label? RefreshPrice => _refreshPrice;
    internal Sequence? IntroSequence => _introSeq;
    internal Sequence? BuySequence => _buySeq;

    internal void Bind(SkillCardUI card1, SkillCardUI card2, SkillCardUI card3, Button skipButton, Label refreshPrice,
        Transform shakeContent, Image background, Transform header)
    {
        _card1 = card1;
        _card2 = card2;
        _card3 = card3;
        _skipButton = skipButton;
        _refreshPrice = refreshPrice;
        _shakeContent = shakeContent;
        _background = background;
        _header = header;
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        // The cards and skip raise no UI click: the purchase and refusal sounds answer them instead.
        foreach (var card in Cards())
        {
            if (card?.Button is { } button)
                button.OnClick.AddListener(() =>
                {
                    if (card.Upgrade is { } up)
                        Choose(up);
                });
        }
        _skipButton?.OnClick.AddListener(OnSkipClicked);
    }

    /// <summary>Fills the cards, cheapest first (equal prices keep the shop's order), and keeps where to report the choice.</summary>
    /// <exception cref="ArgumentException">There are not exactly three choices.</exception>
    public void Configure(HeroUpgrade[] choices, TaskCompletionSource<HeroUpgrade?> tcs)
    {
        ArgumentNullException.ThrowIfNull(choices);
        ArgumentNullException.ThrowIfNull(tcs);
        if (choices.Length != 3 || choices.Any(c => c is null))
            throw new ArgumentException("the shop offers exactly three upgrades", nameof(choices));
        _tcs = tcs;
        var sorted = choices.OrderBy(static c => c.Price).ToArray();
        _card1?.Init(sorted[0]);
        _card2?.Init(sorted[1]);
        _card3?.Init(sorted[2]);
        if (_refreshPrice)
            _refreshPrice!.Text = Invariant.Whole(Configs.Get<EconomyConfig>().CostReroll);
    }

    // How far past its size the header's grow (an out-back ease) overshoots.
    private const float HeaderGrowPeak = 1.1f;

    /// <summary>Asks for the header's lines at every size its grow passes through, so a run's first offer rasterises none.</summary>
    internal void PrepareHeaderAhead()
    {
        if (_header is null)
            return;
        foreach (var line in _header.GameObject.GetComponentsInChildren<Label>(includeInactive: true))
            Engine.Render.PrepareText(line, line.Text, 0f, HeaderGrowPeak);
    }

    /// <summary>Opens the offer: the backdrop fades in with the header, then the cards pop in one by one with the skip button.</summary>
    public override void Show()
    {
        if (Services.Level.LevelIndex.CurrentValue <= 0)
            Services.UI.Get<TutorialUI>().StepShop();
        base.Show();
        foreach (var card in Cards())
            card?.ResetState();
        if (_background)
            _background!.Alpha = 0f;
        SetScale(_header, 0f);
        foreach (var card in Cards())
            SetScale(card?.Transform, 0f);
        SetScale(_skipButton?.Transform, 0f);

        _introSeq?.Kill();
        var seq = Tween.Sequence();
        if (_background)
        {
            var bg = _background!;
            seq.Append(Tween.To(() => bg.Alpha, a => bg.Alpha = a, BackdropAlpha, _bgFadeTime).SetEase(Ease.OutQuad).SetTarget(bg));
        }
        if (_header)
            seq.Join(_header!.TweenScale(1f, _headerScaleTime).SetEase(Ease.OutBack));
        AppendCard(seq, _card1);
        seq.AppendInterval(_cardStagger);
        AppendCard(seq, _card2);
        seq.AppendInterval(_cardStagger);
        AppendCard(seq, _card3);
        if (_skipButton)
            seq.Join(_skipButton!.Transform.TweenScale(1f, _buttonScaleTime).SetEase(Ease.OutBack));
        _introSeq = seq;
    }

    /// <summary>Closes the offer, stops its animations and the coin bar's warning.</summary>
    public override void Hide()
    {
        base.Hide();
        _introSeq?.Kill();
        _buySeq?.Kill();
        if (_shakeContent)
            EngineContext.Current.Tweens.Kill(_shakeContent!.GameObject);
        Services.UI.Get<CoinsBarUI>().StopWarning();
    }

    /// <summary>A tap on the card showing <paramref name="up"/>: refused with a shake when the coins fall short, else bought.</summary>
    public void Choose(HeroUpgrade up)
    {
        ArgumentNullException.ThrowIfNull(up);
        if (Services.Wallet.Coins < up.Price)
        {
            GameEvents.OnPurchaseUpgradeWithoutMoney?.Invoke();
            // Shakes pile up on purpose: tapping again shakes harder.
            _shakeContent?.TweenShakePosition(_shakeDuration, _shakeStrength, 10, 90f, snapping: false, fadeOut: true);
            Services.UI.Get<CoinsBarUI>().ShowWarning();
            return;
        }
        GameEvents.OnPurchaseUpgradeWithMoney?.Invoke();
        PlayBuyAnimation(GetCardByUpgrade(up));
    }

    /// <summary>Takes nothing: reports no upgrade and closes.</summary>
    public void OnSkipClicked()
    {
        _tcs?.TrySetResult(null);
        Hide();
    }

    private SkillCardUI? GetCardByUpgrade(HeroUpgrade up) =>
        _card1?.Upgrade == up ? _card1 : _card2?.Upgrade == up ? _card2 : _card3;

    private void PlayBuyAnimation(SkillCardUI? picked)
    {
        _buySeq?.Kill();
        if (picked is null)
            return;
        foreach (var card in Cards())
        {
            if (card is not null && card != picked)
                card.Transform.TweenScale(0f, 0.15f).SetEase(Ease.InBack);
        }
        _header?.TweenScale(0f, 0.15f).SetEase(Ease.InBack);
        _skipButton?.Transform.TweenScale(0f, 0.15f).SetEase(Ease.InBack);
        // A card tapped again right after another: its own shrink must not win over its purchase.
        EngineContext.Current.Tweens.Kill(picked.Transform);
        picked.HideButton();

        picked.Transform.SetParent(Transform, worldPositionStays: true);
        var cg = picked.CanvasGroup ?? picked.GameObject.GetComponent<CanvasGroup>() ?? picked.GameObject.AddComponent<CanvasGroup>();
        cg.Alpha = 1f;
        if (picked.Light is { } light)
            light.LocalPosition = new Vector3(light.LocalPosition.X, SkillCardUI.BuyLightY, light.LocalPosition.Z);

        var rt = (RectTransform)picked.Transform;
        var p = rt.AnchoredPosition;
        var seq = Tween.Sequence()
            .Append(AnchorTo(rt, p + new Vector2(0f, -40f), 0.12f).SetEase(Ease.InQuad))
            .Join(picked.Transform.TweenScale(1.1f, 0.12f));
        if (picked.Light is { } sweep)
            seq.Append(sweep.TweenLocalMoveY(-SkillCardUI.BuyLightY, 0.7f).SetEase(Ease.Linear));
        else
            seq.AppendInterval(0.7f);
        seq.Append(AnchorTo(rt, p + new Vector2(0f, 500f), 0.6f).SetEase(Ease.OutCubic))
            .Join(Tween.To(() => cg.Alpha, a => cg.Alpha = a, 0f, 0.6f).SetTarget(cg))
            .OnComplete(() =>
            {
                _tcs?.TrySetResult(picked.Upgrade);
                Hide();
            });
        _buySeq = seq;
    }

    private static PropertyTween<Vector2> AnchorTo(RectTransform rt, Vector2 end, float duration) =>
        Tween.To(() => rt.AnchoredPosition, v => rt.AnchoredPosition = v, end, duration).SetTarget(rt);

    private void AppendCard(Sequence seq, SkillCardUI? card)
    {
        if (card)
            seq.Append(card!.Transform.TweenScale(1f, _cardScaleTime).SetEase(Ease.OutBack));
        else
            seq.AppendInterval(_cardScaleTime);
    }

    private SkillCardUI?[] Cards() => [_card1, _card2, _card3];

    private static void SetScale(Transform? t, float s)
    {
        if (t is not null)
            t.LocalScale = new Vector3(s, s, 1f);
    }
}
