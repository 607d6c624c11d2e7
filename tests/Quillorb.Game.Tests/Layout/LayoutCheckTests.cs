using System.Numerics;
using Quillorb.Engine.Objects;
using Quillorb.Gameplay.Pegfall;

namespace Quillorb.Game.Tests.Layout;

using Camera = Quillorb.Engine.Rendering.Camera;

/// <summary>
/// Every screen of the game, opened headless as a player meets it, read by <see cref="LayoutProbe"/>: no plates
/// over each other, no text out of its rectangle or off its plate, no button out of the field or covered.
/// Text is measured with the window's own font. Counters are filled with the largest count there is.
/// </summary>
public sealed class LayoutCheckTests
{
    public static TheoryData<int, int, string> Fields => new()
    {
        { 540, 960, "540x960 window" },
        { 1080, 1920, "1080x1920 window" },
        // A landscape window letterboxes the portrait field: 1366 x 768 shows a 432 x 768 field.
        { 432, 768, "1366x768 window" },
    };

    [Theory]
    [MemberData(nameof(Fields))]
    public void Every_screen_reads_cleanly(int width, int height, string window)
    {
        using var game = new GameTestHost(screenWidth: width, screenHeight: height).Start().StepToGameScene();
        using var backend = new MeasuringBackend(width, height);
        var report = new List<string>();
        void Check(string screen) => game.Run(() =>
        {
            foreach (var problem in new LayoutProbe(game.Engine, backend).Problems())
                report.Add($"{screen}: {problem}");
        });

        TutorialUI Tutorial() => Services.UI.Get<TutorialUI>();
        var tutorialLock = 2.6f;

        game.Host.StepSeconds(tutorialLock);
        Check("tutorial, first step");
        game.Run(() => Tutorial().Hide());

        // A throw, then the lane in combat with the coin counter at its largest.
        TapBoard(game);
        game.StepUntil(() => GameController.Instance!.CurrentPhase == GamePhase.Combat && ZombieEnemy.Alive.Count > 0, 1800, describe: () => "no combat came");
        game.Run(() => Services.Wallet.Coins = int.MaxValue);
        game.Host.StepSeconds(1f);
        Check("HUD in combat");

        game.Run(() => Services.UI.Get<SettingsPanelUI>().OnSettings());
        game.Host.StepSeconds(0.5f);
        Check("settings in a level");
        game.Run(() => Services.UI.Get<SettingsUI>().OnClose());

        // The real shop logic's offer; on the first level the tutorial explains it first.
        SkillShopManager shopLogic = null!;
        game.Run(() =>
        {
            shopLogic = GameObject.FindObjectOfType<SkillShopManager>()!;
            _ = shopLogic.ShowAndHandleAsync(1);
        });
        game.Host.StepSeconds(tutorialLock);
        Check("skill shop with the tutorial's shop step");
        game.Run(() => Tutorial().Hide());
        game.Host.StepSeconds(0.3f);
        Check("skill shop");
        // Every card the shop can offer, long titles included.
        foreach (var upgrade in shopLogic._upgrades)
        {
            game.Run(() => Services.UI.Get<SkillShopUI>().Card1!.Init(upgrade));
            game.Host.Step();
            Check($"skill card \"{upgrade.Title}\"");
        }
        game.Run(() => Services.UI.Get<SkillShopUI>().OnSkipClicked());
        game.Host.Step();

        game.Run(() => Tutorial().StepBoost());
        game.Host.StepSeconds(tutorialLock);
        Check("tutorial, boost step");
        game.Run(() => Tutorial().Hide());
        game.Run(() =>
        {
            var pegs = GameObject.FindObjectsOfType<PegController>();
            Tutorial().StepDragUpgrade(pegs[0].Transform, pegs[pegs.Count - 1].Transform);
        });
        game.Host.StepSeconds(tutorialLock);
        Check("tutorial, drag step");
        game.Run(() => Tutorial().Hide());

        game.Run(() => Services.Game.Context.Win());
        game.Host.StepSeconds(3.5f);
        Check("win");
        game.Run(() => FillWithLargest(Services.UI.Get<WinUI>()));
        Check("win with the largest figures");
        game.Run(() => Services.UI.Get<WinUI>().OnContinue());
        game.Run(() => Services.Wallet.Gems = int.MaxValue);
        game.Host.StepSeconds(2.5f);
        Check("main menu");

        game.Run(() => Services.UI.Get<SettingsPanelUI>().OnSettings());
        game.Host.StepSeconds(0.5f);
        Check("settings from the menu");
        game.Run(() => Services.UI.Get<SettingsUI>().OnClose());

        game.Run(() => Services.UI.Get<MainMenuUI>().OnStartButtonClicked());
        game.Host.StepSeconds(2.5f);
        game.Run(() => Services.Game.Context.AskRevive(ReviveReason.None));
        game.Host.StepSeconds(1.5f);
        Check("revive offer");
        game.Run(() => Services.UI.Get<ReviveUI>().OnCloseClicked());
        game.Host.StepSeconds(3.8f);
        Check("lose");
        game.Run(() =>
        {
            var lose = Services.UI.Get<LooseUI>();
            FillWithLargest(lose);
            lose.WavesCountText!.Text = "99/99";
        });
        Check("lose with the largest figures");

        Assert.True(report.Count == 0,
            $"{window} ({width}x{height} field, text in {backend.FontSource}):\n" + string.Join("\n", report.Distinct()));
    }

    // What a very long run could show: the damage and the reward at the largest count there is, four-digit kills.
    private static void FillWithLargest(ResultsPopupUI popup)
    {
        var largest = int.MaxValue.ToString(System.Globalization.CultureInfo.InvariantCulture);
        popup.DamageText!.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, ResultsPopupUI.DamageDone, largest);
        popup.LabelReward!.Text = largest;
        foreach (var kills in popup.ZombiesDead)
            kills.Text = "9999";
    }

    private static void TapBoard(GameTestHost game)
    {
        var screen = Vector2.Zero;
        game.Run(() =>
        {
            var s = Camera.Main!.WorldToScreenPoint(new Vector3(0.3f, 0f, 0f));
            screen = new Vector2(s.X, s.Y);
        });
        game.Host.Tap(screen);
    }
}
