/*
 * Plays the shop through its real screen and wallet: the intro, the order of the cards, buying,
 * refusal, skipping, repeated taps and card art. Flow starts a game, adds a bare hero and a shop,
 * and counts the purchase and click events. A test usually opens the shop, taps a button and steps
 * the host to chosen moments of the animation. The shop's result travels through a task, so wallet
 * and hero are checked after the steps that let its continuation run. Tests that need a fixed
 * offer configure the screen directly.
 */
using System.Numerics;
using Quillorb.Engine.UI;
using Quillorb.Gameplay.Pegfall;
using Quillorb.Gameplay.Shop;
using static Quillorb.Game.Tests.Shop.ShopFixture;

namespace Quillorb.Game.Tests.Shop;

/// <summary>The shop logic and screen together, on the real game's screens and wallet.</summary>
public sealed class ShopScreenTests
{
    /// <summary>
    /// Owns one running game with its hero and shop, and disposes the game at the end of the test.
    /// The counters start only after setup, so events raised during start-up are not included.
    /// </summary>
    private sealed class Flow : IDisposable
    {
        public Flow()
        {
            // In the game scene, so the level's start (which clears the coins) is behind us.
            Game = new GameTestHost().Start().StepToGameScene();
            Game.Host.StepSeconds(0.5f);
            Game.Run(() =>
            {
                // Hero first, because the shop is given this instance and its upgrades must land
                // on the stats the tests read.
                Hero = BareHero();
                Manager = NewShop(ShopData(), Hero);
            });
            Game.Host.Step(); // the shop takes the wallet when it starts
            GameEvents.OnPurchaseUpgradeWithoutMoney += () => Without++;
            GameEvents.OnPurchaseUpgradeWithMoney += () => With++;
            GameEvents.OnUIButtonClick += () => Clicks++;
        }

        public GameTestHost Game { get; }
        public HeroController Hero { get; private set; } = null!;
        public SkillShopManager Manager { get; private set; } = null!;
        public SkillShopUI Screen => Services.UI.Get<SkillShopUI>();
        public int Without { get; private set; }
        public int With { get; private set; }
        public int Clicks { get; private set; }
        public Task Shop { get; private set; } = Task.CompletedTask;

        /// <summary>
        /// Sets the coins before the shop shows, then keeps the task without awaiting it: it can
        /// finish only as the host is stepped, after a purchase or a skip.
        /// </summary>
        public void Open(int coins, int waveIdx = 1)
        {
            Game.Run(() =>
            {
                Services.Wallet.Coins = coins;
                Shop = Manager.ShowAndHandleAsync(waveIdx);
            });
            Game.Host.StepSeconds(1.1f); // past the intro
        }

        /// <summary>
        /// Invokes the button's handlers directly, so a tap takes effect even where a pointer might
        /// be blocked.
        /// </summary>
        public void Tap(SkillCardUI card) => Game.Run(() => card.Button!.OnClick.Invoke());

        public void Dispose() => Game.Dispose();
    }

    /// <summary>
    /// Drops Z, so scales are compared only in the plane of the screen.
    /// </summary>
    private static Vector2 Xy(Vector3 v) => new(v.X, v.Y);

    [Fact]
    public void The_intro_pops_header_cards_and_skip_in_one_after_another_over_the_backdrop()
    {
        using var flow = new Flow();
        flow.Game.Run(() =>
        {
            Services.Wallet.Coins = 0;
            // Opened without Flow.Open, which would step past the intro this test looks at.
            _ = flow.Manager.ShowAndHandleAsync(1);
        });
        var s = flow.Screen;
        Assert.True(s.ActiveSelf());
        Assert.Equal(0f, s.Background!.Alpha);
        Assert.Equal(Vector2.Zero, Xy(s.Card1!.Transform.LocalScale));

        flow.Game.Host.StepSeconds(0.3f); // header done, first card under way, third not begun
        Assert.Equal(1f, s.Header!.LocalScale.X, 3);
        Assert.Equal(0f, s.Card3!.Transform.LocalScale.X);

        flow.Game.Host.StepSeconds(0.8f);
        Assert.False(s.IntroSequence!.IsActive);
        Assert.Equal(SkillShopUI.BackdropAlpha, s.Background.Alpha, 4);
        foreach (var t in new[] { s.Header, s.Card1.Transform, s.Card2!.Transform, s.Card3.Transform, s.SkipButton!.Transform })
            Assert.Equal(Vector2.One, Xy(t.LocalScale));
    }

    [Fact]
    public void Cards_show_the_offer_cheapest_first_keeping_the_order_of_equal_prices()
    {
        // Given prices 300, 100 and 100, the cards must read b, c, a: the cheaper pair moves
        // ahead, and b stays before c because it was offered first.
        using var flow = new Flow();
        var a = Up("Damage", UpgradeTier.Tier3, 300);
        var b = Up("Health", UpgradeTier.Tier1, 100);
        var c = Up("CritChance", UpgradeTier.Tier2, 100);
        flow.Game.Run(() => flow.Screen.Configure([a, b, c], new TaskCompletionSource<HeroUpgrade?>()));
        var s = flow.Screen;
        Assert.Equal([b, c, a], new[] { s.Card1!.Upgrade, s.Card2!.Upgrade, s.Card3!.Upgrade });
        Assert.Equal("100", s.Card1.PriceLabel!.Text);
        Assert.Equal("+10%", s.Card1.PowerLabel!.Text);
        Assert.Equal(b.Title, s.Card1.TitleLabel!.Text);
        // The screen has three cards, so an offer of two is rejected.
        Assert.Throws<ArgumentException>(() => s.Configure([a, b], new TaskCompletionSource<HeroUpgrade?>()));
    }

    [Fact]
    public void Buying_with_enough_coins_plays_the_purchase_then_pays_applies_and_closes()
    {
        using var flow = new Flow();
        var s = flow.Screen;
        // The offer is drawn at random, so the shop opens with no coins and the wallet is then set
        // to the price of the card that turned up.
        flow.Open(coins: 0);
        var card = s.Card2!;
        var up = card.Upgrade!;
        // Coins exactly equal to the price are enough.
        flow.Game.Run(() => Services.Wallet.Coins = up.Price);
        // Read before the tap, because the purchase animation moves the card away from here.
        var start = ((RectTransform)card.Transform).AnchoredPosition;

        flow.Tap(card);
        Assert.Equal(1, flow.With);
        Assert.Equal(0, flow.Clicks);
        Assert.Same(s.Transform, card.Transform.Parent); // lifted above the other cards
        flow.Game.Host.StepSeconds(0.12f);
        Assert.Equal(start.Y - 40f, ((RectTransform)card.Transform).AnchoredPosition.Y, 0);
        // At 0.16 s the other card and the bought card's own button have shrunk to nothing.
        flow.Game.Host.StepSeconds(0.04f);
        Assert.Equal(0f, s.Card1!.Transform.LocalScale.X, 3);
        Assert.Equal(0f, card.Button!.Transform.LocalScale.X, 3);

        flow.Game.Host.StepSeconds(1.17f); // 1.33 s: still animating, nothing reported or paid
        Assert.False(flow.Shop.IsCompleted);
        Assert.Equal(up.Price, Services.Wallet.Coins);

        // The animation has ended by 1.53 s and completes the task. The two extra steps let the
        // waiting shop code pay, apply the upgrade and finish.
        flow.Game.Host.StepSeconds(0.2f);
        flow.Game.Host.Step(2);
        Assert.True(flow.Shop.IsCompletedSuccessfully);
        Assert.False(s.ActiveSelf());
        Assert.Equal(0, Services.Wallet.Coins);
        var st = flow.Hero.Stats;
        // The kind of upgrade is random too, so the gain is read from the matching stat, less its
        // starting value of 1, or 0 for critical chance.
        var raised = up switch
        {
            DamageUpgrade => st.DamageMultiplier - 1f,
            HealthUpgrade => st.HealthMultiplier - 1f,
            AttackSpeedUpgrade => st.AttackSpeedMultiplier - 1f,
            _ => st.CritChance,
        };
        Assert.Equal(up.Percent, raised, 4);
        // Untouched stats sum to 1 + 1 + 1 + 0 = 3. The excess equals the percent only if no other
        // stat moved: one 0.1 upgrade gives 3.1 in total.
        Assert.Equal(up.Percent, st.DamageMultiplier + st.HealthMultiplier + st.AttackSpeedMultiplier + st.CritChance - 3f, 4);
        Assert.Equal(-SkillCardUI.BuyLightY, card.Light!.LocalPosition.Y, 1);
        Assert.Equal(0f, card.CanvasGroup!.Alpha, 3);
    }

    [Fact]
    public void Short_coins_shake_the_offer_and_warn_on_the_coin_bar_and_nothing_is_paid()
    {
        using var flow = new Flow();
        flow.Open(coins: 0);
        var s = flow.Screen;
        var card = s.Card1!;
        // One coin short is the closest refusal, the counterpart of the exact price that is
        // accepted.
        flow.Game.Run(() => Services.Wallet.Coins = card.Upgrade!.Price - 1);
        // Single throws unless exactly one label has this name, so the colour cannot be read from
        // the wrong one.
        var label = Services.UI.Get<CoinsBarUI>().GameObject.GetComponentsInChildren<Label>().Single(l => l.GameObject.Name == "Counter");
        // The resting colour is taken before the tap, as the warning changes it.
        var rest = label.Color;

        flow.Tap(card);
        Assert.Equal(1, flow.Without);
        Assert.Equal(0, flow.With);
        Assert.Equal(0, flow.Clicks);
        Assert.True(flow.Game.Engine.Tweens.IsTweening(s.ShakeContent!.GameObject));
        var warned = false;
        for (var i = 0; i < 30; i++)
        {
            // The warning comes and goes, so each step is sampled and one hit is remembered. Red
            // means different from the resting colour with more red than green.
            warned |= label.Color != rest && label.Color.R > label.Color.G;
            flow.Game.Host.Step();
        }
        Assert.True(warned, "the coin bar never turned red");

        // Longer than a whole purchase, so a payment wrongly under way would have shown by now.
        flow.Game.Host.StepSeconds(2f);
        Assert.True(s.ActiveSelf());
        Assert.False(flow.Shop.IsCompleted);
        Assert.Equal(card.Upgrade!.Price - 1, Services.Wallet.Coins);
        Assert.Equal(1f, flow.Hero.Stats.DamageMultiplier);
        Assert.Same(s.Card1, card);
        // A bought card is moved directly under the screen; a refused one must stay in its place.
        Assert.NotSame(s.Transform, card.Transform.Parent);
    }

    [Fact]
    public void Skip_completes_with_no_upgrade_and_hiding_stops_the_shake_and_the_warning()
    {
        using var flow = new Flow();
        flow.Open(coins: 0);
        var s = flow.Screen;
        // With no coins the tap is refused, which leaves a shake running for the skip to stop.
        flow.Tap(s.Card3!); // refused: a shake runs
        flow.Game.Run(s.SkipButton!.OnClick.Invoke);
        Assert.Equal(0, flow.Clicks);
        Assert.False(s.ActiveSelf());
        Assert.False(flow.Game.Engine.Tweens.IsTweening(s.ShakeContent!.GameObject));
        // Hiding is immediate, but the shop's continuation needs these steps before its task
        // counts as finished.
        flow.Game.Host.Step(2);
        Assert.True(flow.Shop.IsCompletedSuccessfully);
        Assert.Equal(0, Services.Wallet.Coins);
        Assert.Equal(1f, flow.Hero.Stats.DamageMultiplier);
        Assert.Equal(1f, flow.Hero.Stats.HealthMultiplier);
        Assert.Equal(1f, flow.Hero.Stats.AttackSpeedMultiplier);
        Assert.Equal(0f, flow.Hero.Stats.CritChance);
    }

    [Fact]
    public void Skip_during_a_purchase_buys_nothing()
    {
        using var flow = new Flow();
        flow.Open(coins: 10_000);
        var s = flow.Screen;
        flow.Tap(s.Card1!);
        // Half a second falls inside the purchase, which is still unpaid at 1.33 s, so the skip
        // arrives before any result.
        flow.Game.Host.StepSeconds(0.5f);
        flow.Game.Run(s.SkipButton!.OnClick.Invoke);
        // Runs past the moment the purchase would have paid, so unchanged coins show that it was
        // stopped and not merely late.
        flow.Game.Host.StepSeconds(2f);
        Assert.True(flow.Shop.IsCompletedSuccessfully);
        Assert.Equal(10_000, Services.Wallet.Coins);
        Assert.False(s.BuySequence!.IsActive);
    }

    [Fact]
    public void A_second_result_is_ignored_the_debug_reopen_buys_nothing()
    {
        using var flow = new Flow();
        flow.Open(coins: 10_000);
        var s = flow.Screen;
        flow.Game.Run(s.SkipButton!.OnClick.Invoke);
        flow.Game.Host.Step(2);
        Assert.True(flow.Shop.IsCompletedSuccessfully);

        // Space shows the last offer again, wired to the completed source.
        flow.Game.Run(s.Show);
        flow.Game.Host.StepSeconds(1.1f);
        // The source already holds the skip's empty result. The purchase still plays and closes
        // the screen, but its own result is dropped and no shop code is waiting to charge for it.
        flow.Tap(s.Card2!);
        flow.Game.Host.StepSeconds(2f);
        Assert.False(s.ActiveSelf());
        Assert.Equal(10_000, Services.Wallet.Coins);
        Assert.Equal(1f, flow.Hero.Stats.DamageMultiplier);
        Assert.Equal(1f, flow.Hero.Stats.HealthMultiplier);
    }

    [Fact]
    public async Task A_second_tap_early_in_a_purchase_restarts_it_and_only_the_last_one_reports()
    {
        using var flow = new Flow();
        var s = flow.Screen;
        var cheap = Up("Damage", UpgradeTier.Tier1, 10, 0.1f);
        var mid = Up("Health", UpgradeTier.Tier2, 20, 0.25f);
        var dear = Up("AttackSpeed", UpgradeTier.Tier3, 30, 0.35f);
        var tcs = new TaskCompletionSource<HeroUpgrade?>();
        flow.Game.Run(() =>
        {
            Services.Wallet.Coins = 100;
            // The screen is wired to this test's own source with no shop behind it, so the task
            // shows exactly which card was reported. 100 coins cover each of the three prices.
            s.Configure([cheap, mid, dear], tcs);
            s.Show();
        });
        flow.Game.Host.StepSeconds(1.1f);
        flow.Tap(s.Card1!);
        flow.Game.Host.StepSeconds(0.05f);
        flow.Tap(s.Card3!);
        // Each accepted tap raises the purchase event, though only the later one will report its
        // card.
        Assert.Equal(2, flow.With);
        // Counted from the second tap, this is long enough for the restarted purchase to end.
        flow.Game.Host.StepSeconds(1.6f);
        Assert.True(tcs.Task.IsCompletedSuccessfully);
        Assert.Same(dear, await tcs.Task);
        Assert.Equal(1.1f, s.Card3!.Transform.LocalScale.X, 2); // the card grown for its purchase, not shrunk by the first tap
    }

    [Fact]
    public void Each_opening_on_the_first_level_asks_the_tutorial_for_its_shop_step()
    {
        using var flow = new Flow();
        // The tutorial step belongs to the first level, so the starting level is confirmed before
        // the shop opens.
        Assert.Equal(0, Services.Level.LevelIndex.CurrentValue);
        flow.Open(coins: 0);
        Assert.True(Services.UI.Get<TutorialUI>().ActiveSelf());
    }

    [Fact]
    public void Cards_wear_their_tier_frame_and_kind_icon_and_their_side_lights_sweep_endlessly()
    {
        using var flow = new Flow();
        var s = flow.Screen;
        // Uses the game's stored shop data instead of the fixture's, so the frames and icons are
        // checked against real upgrades.
        var data = Configs.Store.Load<SkillShopData>(ShopContent.AssetName)!;
        var t3 = data.Upgrades.First(u => u.Tier == UpgradeTier.Tier3 && u is HealthUpgrade);
        var t1 = data.Upgrades.First(u => u.Tier == UpgradeTier.Tier1 && u is CritChanceUpgrade);
        var t2 = data.Upgrades.First(u => u.Tier == UpgradeTier.Tier2 && u is AttackSpeedUpgrade);
        // Offered out of order; sorting by price puts the tier 1 card first and the tier 3 card
        // last, which the sprite checks rely on.
        flow.Game.Run(() => { s.Configure([t3, t1, t2], new TaskCompletionSource<HeroUpgrade?>()); s.Show(); });
        var card = s.Card1!; // the cheapest: tier 1 crit
        Assert.Same(SkillCardArt.Resolve("card/bg-tier1"), card.Background!.Sprite);
        Assert.Same(SkillCardArt.Resolve("icon/crit"), card.IconImage!.Sprite);
        Assert.Same(SkillCardArt.Resolve("card/bg-tier3"), s.Card3!.Background!.Sprite);
        Assert.Same(SkillCardArt.Resolve("icon/health"), s.Card3.IconImage!.Sprite);

        var lowest = float.MaxValue;
        var highest = float.MinValue;
        for (var i = 0; i < 200; i++) // a bit over three loops of 0.85 s
        {
            flow.Game.Host.Step();
            lowest = MathF.Min(lowest, card.LeftLight!.LocalPosition.Y);
            highest = MathF.Max(highest, card.RightLight!.LocalPosition.Y);
        }
        // The lowest point comes from the left light and the highest from the right, so between
        // them they must reach both ends of the travel, to the nearest unit.
        Assert.Equal(-card.LightTravelY, lowest, 0);
        Assert.Equal(card.LightTravelY, highest, 0);
        // Still active after several loops, so the sweep does not end by itself.
        Assert.True(card.IdleSequence!.IsActive);
    }
}
