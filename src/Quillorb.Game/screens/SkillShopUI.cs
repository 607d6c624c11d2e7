using Quillorb.Engine.Objects;
using Quillorb.Engine.Text;
using Quillorb.Engine.UI;
using Quillorb.Gameplay.Shop;

/// <summary>The between-wave offer of three hero upgrade cards, cheapest first.</summary>
public sealed class SkillShopUI : PopupUI
{
    [Authored] private SkillCardUI? _card1;
    [Authored] private SkillCardUI? _card2;
    [Authored] private SkillCardUI? _card3;
    [Authored] private Label? _refreshPrice;
    [Authored] private Button? _skipButton;

    private TaskCompletionSource<HeroUpgrade?>? _tcs;

    internal void Bind(SkillCardUI card1, SkillCardUI card2, SkillCardUI card3, Button skipButton)
    {
        _card1 = card1;
        _card2 = card2;
        _card3 = card3;
        _skipButton = skipButton;
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        foreach (var card in new[] { _card1, _card2, _card3 })
        {
            if (card?.Button is { } button)
                button.OnClick.AddListener(() => { if (card.Upgrade is { } up) Choose(up); });
        }
        _skipButton?.OnClick.AddListener(OnSkipClicked);
    }

    public void Configure(HeroUpgrade[] choices, TaskCompletionSource<HeroUpgrade?> tcs)
    {
        _tcs = tcs;
        // A stable sort: equal prices keep the order the shop listed them in.
        var sorted = choices.OrderBy(static c => c.Price).ToArray();
        _card1?.Init(sorted[0]);
        _card2?.Init(sorted[1]);
        _card3?.Init(sorted[2]);
        if (_refreshPrice is not null)
            _refreshPrice.Text = Invariant.Format("{0}", Configs.Get<EconomyConfig>().CostReroll);
    }

    public override void Show()
    {
        if (Services.Level.LevelIndex.CurrentValue <= 0)
            UIService.Instance.Get<TutorialUI>().StepShop();
        base.Show();
    }

    public override void Hide()
    {
        base.Hide();
        UIService.Instance.Get<CoinsBarUI>().StopWarning();
    }

    public void Choose(HeroUpgrade up)
    {
        if (Services.Wallet.Coins < up.Price)
        {
            GameEvents.OnPurchaseUpgradeWithoutMoney?.Invoke();
            UIService.Instance.Get<CoinsBarUI>().ShowWarning();
            return;
        }
        GameEvents.OnPurchaseUpgradeWithMoney?.Invoke();
        _tcs?.TrySetResult(up);
        Hide();
    }

    public void OnSkipClicked()
    {
        _tcs?.TrySetResult(null);
        Hide();
    }
}
