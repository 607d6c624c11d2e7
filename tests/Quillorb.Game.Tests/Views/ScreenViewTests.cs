/*
 * Checks that a screen drives the views placed on it: showing it plays them and hiding it stops
 * them. One test builds a small screen with a fade and a slide in a bare ViewScene and reads exact
 * values part of the way through. The other launches the whole game, shows one named screen, waits
 * for its views to settle and checks each by its kind. It then hides the screen and checks that no
 * view or blinker still runs.
 */
using System.Numerics;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Tweening;
using Quillorb.Engine.UI;
using Quillorb.Game.Tests.Screens;

namespace Quillorb.Game.Tests.Views;

public sealed class ScreenViewTests
{
    [Fact]
    public void A_screen_replays_its_views_on_every_show_and_stops_them_on_every_hide()
    {
        using var scene = new ViewScene();
        var service = scene.Run(() => UiScene.CreateService([ViewScreen()]));
        var screen = service.Get<TestScreen>();
        var group = screen.GameObject.GetComponent<CanvasGroup>()!;
        var panel = (RectTransform)screen.Transform.Find("Panel")!;
        Assert.Equal(0, scene.LiveTweens); // built, then hidden: what the build started is stopped

        for (var round = 0; round < 3; round++)
        {
            scene.Run(screen.Show);
            // From the second round on, the last hide has left alpha at 0.75 and the panel at (0,
            // -50). These two checks show that Show resets both before any frame is played.
            Assert.Equal(0f, group.Alpha);
            Assert.Equal(new Vector2(0f, -200f), panel.AnchoredPosition);
            scene.Play(0.5f);
            // Half of the 1 s duration under OutQuad is 0.75 of the way, so the panel stands at
            // -200 + 0.75 × 200 = -50.
            Assert.Equal(0.75f, group.Alpha, 4);
            ViewTimelineTests.AssertNear(new Vector2(0f, -50f), panel.AnchoredPosition);

            scene.Run(screen.Hide);
            Assert.Equal(0, scene.LiveTweens);
            // Plays well past the end of the animation to show that hidden views stay frozen where
            // they were, neither completed nor reset.
            scene.Play(1f);
            Assert.Equal(0.75f, group.Alpha, 4);
            ViewTimelineTests.AssertNear(new Vector2(0f, -50f), panel.AnchoredPosition);
        }

        scene.Run(screen.Show);
        scene.Play(1f);
        Assert.Equal(1f, group.Alpha);
        ViewTimelineTests.AssertNear(Vector2.Zero, panel.AnchoredPosition);
        // Both views last 1 s without a delay, so the longest is 1 s as well.
        Assert.Equal(1f, screen.GetMaxDuration());
    }

    private static TestScreen ViewScreen()
    {
        var (root, screen) = UiKit.Screen<TestScreen>("Screen");
        root.AddComponent<CanvasGroup>();
        root.AddComponent<FadeUI>();
        var panel = UiKit.Rect("Panel", root.Transform, UiKit.Center, Vector2.Zero, new Vector2(300f, 300f));
        // The two vectors are offsets from the panel's home, here (0, 0), so it slides up from 200
        // units below its place.
        panel.GameObject.AddComponent<TranslateUI>().Configure(new Vector2(0f, -200f), Vector2.Zero, duration: 1f);
        return screen;
    }

    public static TheoryData<string> Screens => new()
    {
        // The win and lose popups run their own results sequence instead of views.
        "MainMenuUI", "SkillShopUI", "ReviveUI", "CoinsBarUI", "GemsBarUI", "LevelBarUI", "TutorialUI",
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_animated_screen_settles_in_place_once_shown_and_goes_still_when_hidden(string name)
    {
        using var game = new GameTestHost().Start();
        var screen = Screen(name);
        var views = screen.GameObject.GetComponentsInChildren<IViewUI>(includeInactive: true);
        Assert.NotEmpty(views);

        game.Run(screen.Show);
        // Long enough for the views that end to reach their final values; the pulses that never
        // end are only checked for still running.
        game.Host.StepSeconds(3f);
        foreach (var view in views)
        {
            var t = ((Component)view).Transform;
            // The guarded ScaleUI case has to stand before the plain one, because a pulse has no
            // resting scale to compare with (1, 1).
            switch (view)
            {
                case FadeUI:
                    Assert.Equal(1f, t.GameObject.GetComponent<CanvasGroup>()!.Alpha, 4);
                    break;
                case TranslateUI move:
                    Assert.False(move.Sequence!.IsActive);
                    ViewTimelineTests.AssertNear(move.Home, ((RectTransform)t).AnchoredPosition);
                    break;
                case ScaleUI pop when pop.IgnoreDuration:
                    Assert.True(pop.Sequence!.IsActive); // a pulse goes on while the screen is shown
                    break;
                case ScaleUI:
                    ViewTimelineTests.AssertNear(Vector2.One, ViewFixture.XY(t.LocalScale));
                    break;
            }
        }

        game.Run(screen.Hide);
        // The main menu slides its panels out before it closes.
        game.Host.StepSeconds(1f);
        // The pattern is also false for null, so a view that has no sequence counts as still.
        Assert.All(views, v => Assert.False(Sequence(v) is { IsActive: true }));
        // Blinkers are checked on their own, as the Sequence helper has no case for them.
        Assert.All(screen.GameObject.GetComponentsInChildren<UIBlink>(includeInactive: true), b => Assert.False(b.Sequence!.IsActive));
    }

    private static Sequence? Sequence(IViewUI view) => view switch
    {
        FadeUI f => f.Sequence,
        ScaleUI s => s.Sequence,
        TranslateUI t => t.Sequence,
        RectLerpUI r => r.Sequence,
        _ => null,
    };

    /// <summary>
    /// Get needs its type at compile time, so the theory's plain string is mapped by hand. An
    /// unknown name throws, which shows a mistyped row at once.
    /// </summary>
    private static BaseCanvasUI Screen(string name) => name switch
    {
        "MainMenuUI" => Services.UI.Get<MainMenuUI>(),
        "SkillShopUI" => Services.UI.Get<SkillShopUI>(),
        "WinUI" => Services.UI.Get<WinUI>(),
        "LooseUI" => Services.UI.Get<LooseUI>(),
        "ReviveUI" => Services.UI.Get<ReviveUI>(),
        "CoinsBarUI" => Services.UI.Get<CoinsBarUI>(),
        "GemsBarUI" => Services.UI.Get<GemsBarUI>(),
        "LevelBarUI" => Services.UI.Get<LevelBarUI>(),
        "TutorialUI" => Services.UI.Get<TutorialUI>(),
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };
}
