/*
 * Runs the game's own screens in a started GameTestHost and checks their stacking, the wallet and
 * level bars, the revive popup, and what Continue does after a loss or a win. Tests that need the
 * game scene step on to it first. They then act inside game.Run and read the outcome from the
 * screens in Services.UI and from the wallet, the events or the loaded scene.
 */
using Quillorb.Engine.Diagnostics;
using Quillorb.Engine.UI;

namespace Quillorb.Game.Tests.Screens;

public sealed class UiSceneTests
{
    /// <summary>
    /// A name's index here is the sorting order expected of its canvas. AllScreens has to list the
    /// screens in the same order, since the launch test pairs the two by index.
    /// </summary>
    private static readonly string[] s_stackingOrder =
    [
        "GameUI", "MainMenuUI", "SkillShopUI", "WinUI", "LooseUI", "ReviveUI",
        "CoinsBarUI", "GemsBarUI", "LevelBarUI", "SettingsUI", "SettingsPanelUI", "TutorialUI",
    ];

    /// <summary>
    /// Looks the screens up on each call, so a host must have been started before it is used.
    /// </summary>
    private static BaseCanvasUI[] AllScreens() =>
    [
        Services.UI.Get<GameUI>(), Services.UI.Get<MainMenuUI>(), Services.UI.Get<SkillShopUI>(),
        Services.UI.Get<WinUI>(), Services.UI.Get<LooseUI>(), Services.UI.Get<ReviveUI>(),
        Services.UI.Get<CoinsBarUI>(), Services.UI.Get<GemsBarUI>(), Services.UI.Get<LevelBarUI>(),
        Services.UI.Get<SettingsUI>(), Services.UI.Get<SettingsPanelUI>(), Services.UI.Get<TutorialUI>(),
    ];

    [Fact]
    public void Launch_registers_the_twelve_screens_in_order_with_sorting_orders_0_to_11()
    {
        // Opened before the host starts, because launch itself writes the registration lines.
        using var log = new LogCapture();
        using var game = new GameTestHost().Start();

        var lines = log.MessagesAt(LogLevel.Info).Where(m => m.EndsWith("screen registered.", StringComparison.Ordinal)).ToList();
        // Compares the whole sequence, so a missing, extra or reordered screen fails the test.
        Assert.Equal(s_stackingOrder.Select(n => $"UI \"{n}\" screen registered."), lines);
        var screens = AllScreens();
        for (var i = 0; i < screens.Length; i++)
        {
            var canvas = screens[i].Transform.Parent!.GameObject.GetComponent<Canvas>()!;
            Assert.Equal(s_stackingOrder[i], screens[i].GameObject.Name);
            Assert.Equal(s_stackingOrder[i] + " Canvas", canvas.GameObject.Name);
            Assert.Equal(i, canvas.SortingOrder);
            Assert.False(screens[i].ActiveSelf());
        }
        Assert.False(Services.UI.HasOpenedPopups);
    }

    [Fact]
    public void Bars_show_the_wallet_and_level_and_follow_their_changes()
    {
        using var game = new GameTestHost().Start();
        var coins = Services.UI.Get<CoinsBarUI>();
        var gems = Services.UI.Get<GemsBarUI>();
        var level = Services.UI.Get<LevelBarUI>();
        // The starting texts are compared with the services rather than with fixed numbers, so the
        // test doesn't depend on the opening balance.
        Assert.Equal(Services.Wallet.Gems.ToString(), gems.ShownText);
        Assert.Equal(Services.Wallet.Coins.ToString(), coins.ShownText);
        Assert.Equal(Services.Level.LevelNumber.CurrentValue.ToString(), level.ShownText);

        game.Run(() =>
        {
            Services.Wallet.Gems = 413;
            Services.Wallet.Coins = 150;
            Services.Level.IncrementLevel();
        });
        // The currency bars count toward a change over half a second.
        game.Host.StepSeconds(0.5f);
        // Read only after the half second has passed; earlier, a bar could still show a number on
        // its way to 413.
        Assert.Equal("413", gems.ShownText);
        Assert.Equal("150", coins.ShownText);
        Assert.Equal(Services.Level.LevelNumber.CurrentValue.ToString(), level.ShownText);
    }

    [Theory]
    [InlineData(87, true)]
    [InlineData(86, false)]
    public void Revive_buy_pays_in_gems_raises_revive_and_closes_only_when_paid(int gems, bool paid)
    {
        // The two rows stand on either side of the price: 87 gems pay and leave 0, while 86 are
        // one short, so the gems stay, no revive is raised and the popup remains open and counted.
        using var game = new GameTestHost().Start().StepToGameScene();
        var revive = Services.UI.Get<ReviveUI>();
        var revived = 0;
        Action onRevive = () => revived++;
        GameEvents.OnRevive += onRevive;
        game.Run(() =>
        {
            Services.Wallet.Gems = gems;
            revive.SetReason(ReviveReason.Ammo);
            revive.Show();
            revive.OnBuyClicked();
        });

        Assert.Equal(paid ? 1 : 0, revived);
        Assert.Equal(paid ? 0 : gems, Services.Wallet.Gems);
        Assert.Equal(!paid, revive.ActiveSelf());
        Assert.Equal(!paid, Services.UI.HasOpenedPopups);
    }

    [Theory]
    [InlineData(ReviveReason.HeroDeath, 1)]
    [InlineData(ReviveReason.Ammo, 0)]
    public void Revive_decline_loses_the_level_and_shows_the_lose_popup(ReviveReason reason, int heroDeaths)
    {
        // Both reasons end at the lose popup, but only a hero's death raises OnHeroDeath.
        using var game = new GameTestHost().Start().StepToGameScene();
        var deaths = 0;
        Action onDeath = () => deaths++;
        // Attached before the revive is asked for, so the expected count covers both the asking
        // and the declining: exactly one for HeroDeath, none for Ammo.
        GameEvents.OnHeroDeath += onDeath;
        game.Run(() =>
        {
            Services.Game.Context.StartGame();
            Services.Game.Context.AskRevive(reason);
        });
        Assert.True(Services.UI.Get<ReviveUI>().ActiveSelf());
        game.Run(() => Services.UI.Get<ReviveUI>().OnCloseClicked());

        Assert.Equal(heroDeaths, deaths);
        Assert.False(Services.UI.Get<ReviveUI>().ActiveSelf());
        Assert.True(Services.UI.Get<LooseUI>().ActiveSelf());
        // The coins bar is on screen together with the lose popup.
        Assert.True(Services.UI.Get<CoinsBarUI>().ActiveSelf());
    }

    [Fact]
    public void Revive_countdown_reads_down_and_loses_the_level_when_it_runs_out()
    {
        using var game = new GameTestHost().Start().StepToGameScene();
        game.Run(() =>
        {
            Services.Game.Context.StartGame();
            Services.Game.Context.AskRevive(ReviveReason.Ammo);
        });
        var revive = Services.UI.Get<ReviveUI>();
        // The popup must still be open after 0.5 s and gone by 10.5 s. Nothing clicks it in
        // between, so only the countdown can have closed it.
        game.Host.StepSeconds(0.5f);
        Assert.True(revive.ActiveSelf());
        game.Host.StepSeconds(10f);
        Assert.False(revive.ActiveSelf());
        Assert.True(Services.UI.Get<LooseUI>().ActiveSelf());
    }

    [Fact]
    public void Lose_continue_restarts_the_game_scene_and_win_continue_opens_the_menu()
    {
        using var game = new GameTestHost().Start().StepToGameScene();
        // Kept so that the reloaded scene can be told from the one being left, as both are looked
        // up with the same number, 4.
        var oldScene = game.LoadedScene(4);
        game.Run(() => Services.Game.Context.GameOver(true));
        var lose = Services.UI.Get<LooseUI>();
        Assert.True(lose.ActiveSelf());
        game.Run(lose.OnContinue);
        Assert.False(lose.ActiveSelf());
        // Waits for three things at once: a scene is loaded, it is a different object from the old
        // one, and the game scene is active. It fails after 600 frames.
        game.StepUntil(() => game.LoadedScene(4) is { } s && !ReferenceEquals(s, oldScene) && game.IsGameSceneActive, 600);

        var win = Services.UI.Get<WinUI>();
        game.Run(() => Menu.MenuGame.EnsureCameraController());
        // The win popup is shown directly, without winning a level, since only its Continue is
        // being tested.
        game.Run(win.Show);
        game.Run(win.OnContinue);
        Assert.False(win.ActiveSelf());
        // The hero turns and walks back first; the menu opens when he is there.
        game.Host.StepSeconds(1.6f);
        Assert.True(Services.UI.Get<MainMenuUI>().ActiveSelf());
        Assert.True(Services.UI.Get<GemsBarUI>().ActiveSelf());
    }
}
