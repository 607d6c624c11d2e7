/*
 * Plays the tutorial inside a launched game and checks which step shows, what it animates, what it
 * stores and where world points land on its canvas. Launch starts a host, on a given data folder
 * if one is passed, and steps it to the game scene, where the first step is already open. Tests
 * then change state inside game.Run and let time pass by stepping the host. Steps show only in
 * their turn and Hide moves on to the next, so a test of a later step first walks through the
 * earlier ones.
 */
using System.Numerics;
using Quillorb.Engine.Objects;
using Quillorb.Gameplay.Pegfall;

namespace Quillorb.Game.Tests.Tutorial;

public sealed class TutorialTests
{
    /// <summary>
    /// Looked up on each read and not cached, because the relaunch test starts a second game and a
    /// kept reference would still point into the first.
    /// </summary>
    private static TutorialUI Screen => Services.UI.Get<TutorialUI>();

    /// <summary>
    /// Two launches on the same folder share their stored values, which is how a relaunch is
    /// played.
    /// </summary>
    private static GameTestHost Launch(string? folder = null)
    {
        return new GameTestHost(folder).Start().StepToGameScene();
    }

    private static void TapMiddle(GameTestHost game)
    {
        // The two frames after the tap let the game handle the input before the caller checks the
        // result.
        game.Host.Tap(new Vector2(540f, 1500f));
        game.Host.Step(2);
    }

    [Fact]
    public void A_fresh_first_level_opens_on_the_throw_step_locked_for_two_seconds()
    {
        using var game = Launch();
        var tutorial = Screen;
        Assert.True(tutorial.ActiveSelf());
        Assert.Equal((int)TutorialUI.Step.Start, tutorial.CurrentStep);
        Assert.True(tutorial.StepViews[0].ActiveSelf);
        Assert.All(tutorial.StepViews.Skip(1), v => Assert.False(v.ActiveSelf));
        Assert.True(tutorial.Blocker!.ActiveSelf);
        Assert.Equal(0f, tutorial.TapToContinue!.Alpha);
        Assert.Equal(0f, tutorial.Shadow!.Alpha);

        // This tap comes while the blocker is still active, so it must not close the step; the
        // same tap after the lock does.
        TapMiddle(game);
        Assert.True(tutorial.ActiveSelf());

        game.Host.StepSeconds(2f);
        Assert.False(tutorial.Blocker.ActiveSelf);
        // The tap text swings up from 0 to the end value and back down, while the shade darkens once.
        var (peak, low) = (0f, 1f);
        for (var i = 0; i < 90; i++)
        {
            game.Host.Step();
            var a = tutorial.TapToContinue.Alpha;
            peak = MathF.Max(peak, a);
            // The text starts at alpha 0, so a minimum taken from the first frame would be 0
            // without any downward swing. Tracking begins at frame 51 to catch the way back down.
            if (i > 50)
                low = MathF.Min(low, a);
        }
        Assert.Equal(1f, tutorial.Shadow.Alpha, 3);
        Assert.InRange(peak, tutorial.AnimationEndValue - 0.01f, tutorial.AnimationEndValue + 0.001f);
        Assert.InRange(low, 0f, 0.05f);

        TapMiddle(game);
        Assert.False(tutorial.ActiveSelf());
        Assert.False(tutorial.StepViews[0].ActiveSelf);
        Assert.Equal(1, tutorial.CurrentStep);
        // The fallback of -1 proves that 0 was really written. The store holds the step last
        // shown, while CurrentStep has already moved on to 1.
        Assert.Equal(0, GamePlatform.Store.GetInt(TutorialUI.TutorialKey, -1));
    }

    [Fact]
    public void The_throw_step_swings_the_finger_between_x_minus_300_and_300()
    {
        using var game = Launch();
        var finger = Screen.Finger!;
        Assert.True(finger.GameObject.ActiveSelf);
        var (min, max) = (float.MaxValue, float.MinValue);
        for (var i = 0; i < 120; i++)
        {
            game.Host.Step();
            min = MathF.Min(min, finger.LocalPosition.X);
            max = MathF.Max(max, finger.LocalPosition.X);
            Assert.Equal(300f, finger.LocalPosition.Y, 3);
        }
        // The position is sampled once per frame, so the turning points can fall between samples
        // and read short of 300. Overshoot is held to 0.01.
        Assert.InRange(max, 299f, 300.01f);
        Assert.InRange(min, -300.01f, -280f);
        game.Run(Screen.Hide);
        var x = finger.LocalPosition.X;
        game.Host.Step(10);
        // Compared without tolerance, since a stopped swing must not touch the position at all.
        Assert.Equal(x, finger.LocalPosition.X);
    }

    [Fact]
    public void Steps_show_only_in_order_and_the_stored_step_survives_a_relaunch()
    {
        // The folder has to outlive the first game, so the test owns it and deletes it in the
        // finally block even when an assertion fails.
        var folder = GameTestHost.NewDataFolder();
        try
        {
            using (var game = Launch(folder))
            {
                game.Run(Screen.Hide);
                // CurrentStep is already 1 here, so asking for the first step again must leave the
                // screen closed.
                game.Run(Screen.InitialStep);
                Assert.False(Screen.ActiveSelf());

                game.Run(Screen.StepShop);
                Assert.True(Screen.ActiveSelf());
                Assert.True(Screen.StepViews[1].ActiveSelf);
                Assert.Equal(1, GamePlatform.Store.GetInt(TutorialUI.TutorialKey, -1));
                // Passes the two-second lock, as an earlier tap would be ignored and the step
                // would stay open.
                game.Host.StepSeconds(2.1f);
                TapMiddle(game);
                Assert.Equal(2, Screen.CurrentStep);
                // Closing the shop step moves CurrentStep to 2 but leaves 1 in the store. That is
                // why the next launch offers the shop step again.
                Assert.Equal(1, GamePlatform.Store.GetInt(TutorialUI.TutorialKey, -1));
            }

            using (var game = Launch(folder))
            {
                // The throw step was passed: the first level starts without it, and the shop step comes again.
                Assert.False(Screen.ActiveSelf());
                Assert.Equal(1, Screen.CurrentStep);
                game.Run(Screen.StepShop);
                Assert.True(Screen.ActiveSelf());
                Assert.Equal(1, Screen.CurrentStep);
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_step_drops_the_pause_banner_in_without_its_icon_and_closing_it_lifts_the_banner()
    {
        using var game = Launch();
        var banner = PauseBannerController.Instance!;
        Assert.True(banner.IsVisible);
        Assert.False(banner.PauseIcon!.GameObject.ActiveSelf);
        game.Run(Screen.Hide);
        Assert.False(banner.IsVisible);
        Assert.True(banner.PauseIcon.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_boost_step_hides_the_finger_and_the_drag_step_drags_it_from_the_boost_to_the_peg()
    {
        using var game = Launch();
        Vector2 from = default, to = default;
        // Walks through the steps with no frame between them. Without the first three calls
        // StepBoost would be out of turn and would not show.
        game.Run(() =>
        {
            Screen.Hide();
            Screen.StepShop();
            Screen.Hide();
            Screen.StepBoost();
        });
        Assert.False(Screen.Finger!.GameObject.ActiveSelf);
        game.Run(() =>
        {
            Screen.Hide();
            var boost = new GameObject("Boost").Transform;
            boost.Position = new Vector3(-2f, 0f, 0f);
            var peg = new GameObject("Peg").Transform;
            peg.Position = new Vector3(1f, 3f, 0f);
            // The targets come from the screen's own conversion, so this test covers the drag path
            // only; CanvasPoints checks the conversion against fixed numbers.
            from = Screen.WorldToCanvasPosition(boost.Position);
            to = Screen.WorldToCanvasPosition(peg.Position);
            Screen.StepDragUpgrade(boost, peg);
        });
        var finger = Screen.Finger;
        Assert.True(finger.GameObject.ActiveSelf);
        // End is the value of the drag step while it is showing, not a state reached after it.
        Assert.Equal((int)TutorialUI.Step.End, Screen.CurrentStep);
        // One round has three legs of 0.75 s. By 0.75 s the finger is at the boost with scale
        // 0.75, by 1.5 s it is at the peg, and by 2.25 s its scale is back to 1.
        game.Host.StepSeconds(0.75f);
        AssertNear(from, XY(finger.LocalPosition));
        Assert.Equal(0.75f, finger.LocalScale.X, 2);
        game.Host.StepSeconds(0.75f);
        AssertNear(to, XY(finger.LocalPosition));
        game.Host.StepSeconds(0.75f);
        Assert.Equal(1f, finger.LocalScale.X, 2);
        // Then it starts over at the boost.
        game.Host.StepSeconds(0.1f);
        AssertNear(from, XY(finger.LocalPosition));
    }

    /// <summary>
    /// The canvas origin is its centre, and 12.75 world units span 960 canvas units. In the third
    /// row y = -7.5 lies 12.75 below the centre and gives -960, while x = -6.375 is half that span
    /// and gives -480.
    /// </summary>
    public static TheoryData<float, float, float, float> CanvasPoints => new()
    {
        // world x, y → canvas x, y, with the battle view: centre (0, 5.25), 12.75 units to the top edge.
        { 0f, 5.25f, 0f, 0f },
        { 0f, 18f, 0f, 960f },
        { -6.375f, -7.5f, -480f, -960f },
        { 3.1875f, 11.625f, 240f, 480f },
    };

    [Theory]
    [MemberData(nameof(CanvasPoints))]
    public void World_points_map_to_canvas_units_through_the_main_camera(float wx, float wy, float cx, float cy)
    {
        using var game = Launch();
        var point = Vector2.Zero;
        game.Run(() => point = Screen.WorldToCanvasPosition(new Vector3(wx, wy, 0f)));
        AssertNear(new Vector2(cx, cy), point);

        // A half-size window shows the same canvas, so the same canvas point.
        game.Engine.ScreenWidth = 540;
        game.Engine.ScreenHeight = 960;
        // Steps a frame so the new window size is taken up before the point is converted again.
        game.Host.Step();
        game.Run(() => point = Screen.WorldToCanvasPosition(new Vector3(wx, wy, 0f)));
        AssertNear(new Vector2(cx, cy), point);
    }

    private static Vector2 XY(Vector3 v) => new(v.X, v.Y);

    /// <summary>
    /// Measures the distance between the points, so the tolerance, in canvas units, covers both
    /// axes together.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual, float tolerance = 0.05f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
