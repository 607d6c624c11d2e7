using System.Globalization;
using Quillorb.Engine.Input;
using Quillorb.Engine.Objects;
using Quillorb.Engine.UI;
using Quillorb.Gameplay.Pegfall;
using Quillorb.Tests;
using static Quillorb.Game.Tests.Menu.MenuGame;

namespace Quillorb.Game.Tests.Menu;

using Camera = Quillorb.Engine.Rendering.Camera;

/// <summary>The start tap's moves are kept by the menu and the coin bar, and play as new ones would.</summary>
[Collection(CountedAloneCollection.Name)]
public sealed class MenuTapMovesTests
{
    private sealed class Play(GameTestHost game, bool forget)
    {
        public readonly List<string> Trace = new();
        public readonly List<string> Events = new();
        public int Clicks;

        private static RectTransform Plate(ScreenUI bar, string name) => (RectTransform)bar.Transform.Find(name)!;

        public void Frames(int count)
        {
            for (var i = 0; i < count; i++)
            {
                game.Host.Step();
                game.Run(() => Trace.Add(Frame()));
            }
        }

        public void Seconds(float seconds) => Frames((int)MathF.Round(seconds * 60f));

        // A tap on start through the pointer; the forgetting play drops the kept moves first, so the tap makes new ones.
        public void TapStart()
        {
            game.Run(() =>
            {
                if (!forget)
                    return;
                var menu = TheMenu;
                menu._toBattle = null;
                menu._walkToBattle = null;
                menu._topOut = null;
                menu._bottomOut = null;
                var slide = Plate(Services.UI.Get<CoinsBarUI>(), "Coins").GameObject.GetComponent<TranslateUI>()!;
                slide._kept = null;
                slide._keptMoves = [];
            });
            game.Host.Tap(CentreOf(TheMenu.StartButton!));
        }

        private string Frame()
        {
            var inv = CultureInfo.InvariantCulture;
            var menu = TheMenu;
            var hero = TheHero;
            var coins = Services.UI.Get<CoinsBarUI>();
            var gems = Services.UI.Get<GemsBarUI>();
            var alphas = string.Join(",", menu.GameObject.GetComponentsInChildren<CanvasGroup>(includeInactive: true)
                .Concat(coins.GameObject.GetComponentsInChildren<CanvasGroup>(includeInactive: true)).Select(g => g.Alpha.ToString("R", inv)));
            return string.Create(inv,
                $"{Trace.Count} hero {hero.Transform.Position} {hero._animator!.CurrentStateName} {hero._animator.Speed:R}"
                + $" top {menu.ContentTop!.LocalPosition.Y:R} bottom {menu.ContentBottom!.Position.Y:R} menu {menu.ActiveSelf()}"
                + $" coins {coins.ActiveSelf()} {Plate(coins, "Coins").AnchoredPosition} gems {gems.ActiveSelf()} {Plate(gems, "Gems").AnchoredPosition}"
                + $" alphas {alphas} camera {Camera.Main!.Transform.Position} {Camera.Main.OrthographicSize:R} play {Services.Game.Context.IsPlay}"
                + $" | {string.Join(";", Events)}");
        }

        public void Listen()
        {
            Action<PopupUI> shown = p => Events.Add("show " + p.GetType().Name);
            Action<PopupUI> hidden = p => Events.Add("hide " + p.GetType().Name);
            Action<bool, float> manhole = (on, _) => Events.Add("manhole " + on);
            Action click = () => Clicks++;
            PopupUI.OnPreShow += shown;
            PopupUI.OnPreHide += hidden;
            GameEvents.OnAnimateManhole += manhole;
            GameEvents.OnUIButtonClick += click;
        }
    }

    // Menu, tap, level; won, back to the menu, a double tap; the scene loaded again during a walk, and again, a tap.
    private static Play PlayTaps(bool forget)
    {
        using var game = Launch(levelIndex: 1, levelNumber: 2);
        var play = new Play(game, forget);
        game.Run(play.Listen);
        play.Seconds(0.6f);
        play.TapStart();
        play.Seconds(2.5f);
        Assert.True(game.Run(() => Services.Game.Context.IsPlay));

        game.Host.PressKey(Key.Q);
        play.Seconds(1f);
        game.Run(() => Services.UI.Get<WinUI>().OnContinue());
        play.Seconds(2.5f);
        Assert.True(game.Run(() => TheMenu.ActiveSelf()));
        var clicksBefore = play.Clicks;
        play.TapStart();
        play.Frames(12);
        play.TapStart();
        play.Seconds(2.5f);
        Assert.Equal(clicksBefore + 2, play.Clicks);

        // Lost and loaded again twice, the second time while the hero walks off: his walk ends with him.
        for (var reload = 0; reload < 2; reload++)
        {
            var hero = game.Run(() => TheHero);
            game.Run(() => Services.Game.Context.Restart());
            game.StepUntil(() => game.IsGameSceneActive && HeroController.Instance is { } next && !ReferenceEquals(next, hero) && TheMenu.ActiveSelf(), 600,
                () => "the menu never came back");
            play.Seconds(0.6f);
            play.TapStart();
            // The first time after the panels are gone, while he still walks.
            play.Seconds(reload == 0 ? 0.75f : 2.5f);
        }
        Assert.True(game.Run(() => Services.Game.Context.IsPlay));
        Assert.Empty(game.Host.Exceptions);
        return play;
    }

    [Fact]
    public void Taps_on_kept_moves_show_frame_by_frame_what_taps_on_new_moves_show()
    {
        var kept = PlayTaps(forget: false);
        var made = PlayTaps(forget: true);

        // The second of the double tap makes moves of its own; the first one's close still runs.
        Assert.Equal(5, kept.Events.Count(e => e == "hide MainMenuUI"));
        for (var i = 0; i < Math.Min(kept.Trace.Count, made.Trace.Count); i++)
            Assert.True(kept.Trace[i] == made.Trace[i], $"frame {i}: kept\n{kept.Trace[i]}\nnew\n{made.Trace[i]}");
        Assert.Equal(made.Trace.Count, kept.Trace.Count);
    }

    [Fact]
    public void The_start_taps_press_and_click_allocate_nothing_on_a_games_first_visit()
    {
        // The first run in the process settles one-offs (first calls, type set-up) on its own fixture.
        var (press, click) = FreshThread.PlaySettled(() =>
        {
            using var game = Launch(levelIndex: 1, levelNumber: 2);
            game.Host.StepSeconds(0.6f);
            game.Host.Tap(game.Run(() => CentreOf(TheMenu.StartButton!)));
            var press = Allocated.By(() => game.Host.Step());
            var click = Allocated.By(() => game.Host.Step());
            Assert.False(game.Run(() => Services.UI.Get<GemsBarUI>().ActiveSelf()));
            return (press, click);
        });
        Assert.Equal((0L, 0L), (press, click));
    }

    [Fact]
    public void The_start_taps_frame_allocates_nothing_on_a_visit_after_a_level()
    {
        // The first run in the process settles one-offs (first calls, type set-up) on its own fixture.
        var bytes = FreshThread.PlaySettled(() =>
        {
            using var game = Launch(levelIndex: 1, levelNumber: 2);
            game.Host.StepSeconds(0.6f);
            game.Host.Tap(game.Run(() => CentreOf(TheMenu.StartButton!)));
            game.Host.StepSeconds(2.5f);
            game.Host.PressKey(Key.Q);
            game.Host.StepSeconds(1f);
            game.Run(() => Services.UI.Get<WinUI>().OnContinue());
            game.Host.StepSeconds(2.5f);
            Assert.True(game.Run(() => TheMenu.ActiveSelf()));

            // The press, then the release that clicks.
            game.Host.Tap(game.Run(() => CentreOf(TheMenu.StartButton!)));
            game.Host.Step();
            var click = Allocated.By(() => game.Host.Step());
            Assert.False(game.Run(() => Services.UI.Get<GemsBarUI>().ActiveSelf()));
            return click;
        });
        Assert.Equal(0, bytes);
    }
}
