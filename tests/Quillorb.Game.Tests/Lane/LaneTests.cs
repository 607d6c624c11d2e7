/*
 * Checks the lane's moving parts in a HandScene: the pause factor and its fades, the banner, the
 * manhole, and the release of event listeners when the scene is torn down. Tests start an action
 * inside Host.Run, step the host by seconds or frames, and then read the state. Two helpers record
 * a trace per frame, so that a fade or a banner move can be compared with a reference run instead
 * of a few samples. The scene starts paused, so tests of a pause must first resume and let that
 * fade finish.
 */
using System.Numerics;
using System.Reflection;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Time;
using Quillorb.Engine.Tweening;
using Quillorb.Game.Tests.Hand;

namespace Quillorb.Game.Tests.Lane;

/// <summary>
/// Classes in one xUnit collection do not run at the same time as each other, which matters here
/// because two tests count the bytes a call allocates.
/// </summary>
[Collection(CountedAloneCollection.Name)]
public sealed class LaneTests
{
    /// <summary>
    /// The row with time scale 0 proves the fades use unscaled time; they must take just as long as
    /// at scale 1.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void Factor_fades_to_zero_over_a_second_and_back_over_a_quarter_on_unscaled_time(float timeScale)
    {
        using var scene = new HandScene();
        var top = scene.Lane.Top;
        var heard = new List<bool>();
        scene.Host.Run(() =>
        {
            GameTime.TimeScale = timeScale;
            TopGameplayController.PauseChanged += heard.Add;
            Assert.True(TopGameplayController.IsPaused);
            // Pausing a lane that is already paused must not notify the listeners.
            top.SmoothPause();
            Assert.Empty(heard);
            // Resuming clears IsPaused at once, before the factor has risen, whereas pausing sets
            // it only when the factor reaches 0.
            top.SmoothResume();
            Assert.False(TopGameplayController.IsPaused);
        });
        scene.Host.StepSeconds(0.3f);
        Assert.Equal(1f, TopGameplayController.Factor);

        scene.Host.Run(top.SmoothPause);
        // Halfway through the one-second pause the quadratic ease-out has covered 0.75 of the way,
        // so the factor is near 0.25. Listeners have already heard true although IsPaused is still
        // false.
        scene.Host.StepSeconds(0.5f);
        Assert.InRange(TopGameplayController.Factor, 0.05f, 0.6f);
        Assert.False(TopGameplayController.IsPaused);
        Assert.True(heard[^1]);
        scene.Host.StepSeconds(0.55f);
        Assert.Equal(0f, TopGameplayController.Factor);
        Assert.True(TopGameplayController.IsPaused);

        scene.Host.Run(top.SmoothResume);
        Assert.False(heard[^1]);
        // This is 0.6 of the quarter-second fade, which the quadratic ease-in turns into about
        // 0.36.
        scene.Host.StepSeconds(0.15f);
        Assert.InRange(TopGameplayController.Factor, 0.05f, 0.8f);
        scene.Host.StepSeconds(0.15f);
        Assert.Equal(1f, TopGameplayController.Factor);
    }

    // Starts a fade of the lane and, beside it, a new fade of its length and ease from the same factor; the
    // lane's factor and the new fade's value frame by frame, and the bytes the lane's start allocated.
    private static (List<float> Shown, List<float> Expected, long Bytes) FadeBesideANewOne(
        HandScene scene, Action start, float to, float duration, Ease ease, int frames)
    {
        // The reference starts from the factor as it stands before the lane's fade begins, so both
        // fades share a starting value.
        var reference = TopGameplayController.Factor;
        // Starting at -1 keeps a measurement that never ran from passing as zero bytes.
        long bytes = -1;
        scene.Host.Run(() =>
        {
            // Only the lane's start is measured; the reference tween is created outside the count.
            // Both start in the same Run, so they advance over the same frames.
            bytes = Allocated.By(start);
            Tween.To(() => reference, v => reference = v, to, duration).SetEase(ease).SetUpdate(true);
        });
        var shown = new List<float>();
        var expected = new List<float>();
        for (var i = 0; i < frames; i++)
        {
            scene.Host.Step();
            shown.Add(TopGameplayController.Factor);
            expected.Add(reference);
        }
        return (shown, expected, bytes);
    }

    [Fact]
    public void The_first_resume_plays_the_fade_made_with_the_lane_frame_by_frame_as_a_new_fade_and_allocates_nothing()
    {
        using var scene = new HandScene();
        var top = scene.Lane.Top;
        // The lane starts paused: its first resume is the first use of the fade.
        scene.Host.Run(() => top.SetFactor(0f));
        Assert.True(TopGameplayController.IsPaused);
        var (shown, expected, bytes) = FadeBesideANewOne(scene, top.SmoothResume, 1f, top.ResumeFade, Ease.InQuad, 24);
        // The lists are compared element by element without tolerance, so a fade that starts a
        // frame late or uses another ease fails.
        Assert.Equal(expected, shown);
        Assert.Equal(1f, shown[^1]);
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void The_first_pause_plays_the_fade_made_with_the_lane_frame_by_frame_as_a_new_fade_and_allocates_nothing()
    {
        using var scene = new HandScene();
        var top = scene.Lane.Top;
        // The lane must be fully running first, otherwise the pause would have nothing to fade.
        // This leaves the pause fade itself unused until it is measured.
        scene.Host.Run(top.SmoothResume);
        scene.Host.StepSeconds(0.3f);
        Assert.Equal(1f, TopGameplayController.Factor);
        var (shown, expected, bytes) = FadeBesideANewOne(scene, top.SmoothPause, 0f, top.PauseFade, Ease.OutQuad, 66);
        Assert.Equal(expected, shown);
        Assert.Equal(0f, shown[^1]);
        Assert.True(TopGameplayController.IsPaused);
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void A_resume_during_the_pause_fade_stops_it_for_good()
    {
        using var scene = new HandScene();
        var top = scene.Lane.Top;
        scene.Host.Run(top.SmoothResume);
        scene.Host.StepSeconds(0.3f);
        scene.Host.Run(top.SmoothPause);
        scene.Host.StepSeconds(0.4f);
        scene.Host.Run(top.SmoothResume);
        // The pause had about 0.6 seconds left, so had it survived, it would have pulled the
        // factor to 0 within this wait.
        scene.Host.StepSeconds(1.5f);
        Assert.False(TopGameplayController.IsPaused);
        Assert.Equal(1f, TopGameplayController.Factor);
    }

    [Fact]
    public void The_banner_drops_in_with_its_icon_and_hides_on_the_first_suck_in()
    {
        using var scene = new HandScene();
        var banner = scene.Lane.Banner;
        scene.Raise();
        scene.Host.StepSeconds(0.2f);
        scene.Host.Run(() => Assert.True(banner.IsVisible));
        scene.Host.StepSeconds(0.5f);
        // About 0.7 seconds in, the icon is still at zero scale: it pops only late in the banner's
        // entrance.
        scene.Host.Run(() => Assert.Equal(0f, banner.PauseIcon!.LocalScale.X, 3));
        scene.Host.StepSeconds(0.5f);
        scene.Host.Run(() =>
        {
            Assert.True(Math.Abs(LaneContent.BannerShowY - banner._background!.LocalPosition.Y) < 1e-3, $"banner at {banner._background!.LocalPosition.Y}");
            Assert.Equal(new Vector3(1.397338f, 1.2410997f, 0.75251f), banner.PauseIcon!.LocalScale);
            // The event hides the banner within the call, so IsVisible is false before another
            // frame runs; the move back to height 24 takes the following frames.
            GameEvents.OnBulletSuckIn?.Invoke();
            Assert.False(banner.IsVisible);
        });
        scene.Host.StepSeconds(0.3f);
        scene.Host.Run(() =>
        {
            Assert.Equal(24f, banner._background!.LocalPosition.Y, 3);
            Assert.Equal(Vector3.Zero, banner.PauseIcon!.LocalScale);
        });
    }

    [Fact]
    public void A_hide_during_the_drop_sends_the_banner_back_without_the_icon_pop()
    {
        using var scene = new HandScene();
        var banner = scene.Lane.Banner;
        scene.Host.Run(banner.Show);
        scene.Host.StepSeconds(0.3f);
        scene.Host.Run(banner.Hide);
        // The wait goes past the moment the icon would have popped, so a pop left over from the
        // interrupted show would be seen.
        scene.Host.StepSeconds(1.2f);
        scene.Host.Run(() =>
        {
            Assert.Equal(24f, banner._background!.LocalPosition.Y, 3);
            Assert.Equal(Vector3.Zero, banner.PauseIcon!.LocalScale);
        });
    }

    // The banner's height and the icon's scale, frame by frame.
    private static List<string> BannerFrames(HandScene scene, PauseBannerController banner, int frames)
    {
        var trace = new List<string>();
        for (var i = 0; i < frames; i++)
        {
            scene.Host.Step();
            // Values are rounded to four decimals in text, so traces compare as strings and a
            // mismatch shows the frame's height, scale and visibility.
            trace.Add($"{banner._background!.LocalPosition.Y:0.0000} {banner.PauseIcon!.LocalScale.X:0.0000} {banner.IsVisible}");
        }
        return trace;
    }

    [Fact]
    public void Every_show_and_hide_of_the_banner_plays_frame_by_frame_as_the_first_did_even_after_one_cut_short()
    {
        using var scene = new HandScene();
        var banner = scene.Lane.Banner;
        scene.Host.Run(banner.Show);
        var show = BannerFrames(scene, banner, 70);
        scene.Host.Run(banner.Hide);
        var hide = BannerFrames(scene, banner, 30);
        // Checks that the recorded show really reached its end, since a cut-off trace would be a
        // poor reference. The icon's full scale 1.397338 appears as 1.3973.
        Assert.Contains(show, f => f.StartsWith($"{LaneContent.BannerShowY:0.0000} 1.3973", StringComparison.Ordinal));
        Assert.StartsWith("24.0000 0.0000", hide[^1]);

        for (var round = 0; round < 2; round++)
        {
            // A hide half-way through the drop, then the whole show and hide again.
            scene.Host.Run(banner.Show);
            // The show is cut after 15 frames in the first round and 35 in the second, to
            // interrupt it at two different stages.
            BannerFrames(scene, banner, 15 + 20 * round);
            scene.Host.Run(banner.Hide);
            BannerFrames(scene, banner, 10);
            scene.Host.Run(banner.Show);
            // Equality from the first frame means a show starts from the same state wherever the
            // interrupted hide left the banner.
            Assert.Equal(show, BannerFrames(scene, banner, 70));
            scene.Host.Run(banner.Hide);
            Assert.Equal(hide, BannerFrames(scene, banner, 30));
        }
    }

    [Fact]
    public void The_manhole_slides_out_and_pops_back_at_its_place()
    {
        using var scene = new HandScene();
        var manhole = scene.Lane.Manhole._manhole!;
        scene.Host.Run(() =>
        {
            Assert.Equal("Manhole", manhole.GameObject.Tag);
            GameEvents.OnAnimateManhole?.Invoke(true, float.NaN);
        });
        scene.Host.StepSeconds(1.5f);
        scene.Host.Run(() =>
        {
            Assert.InRange(manhole.Position.X, -19.9f, 2.4f);
            // A second call first completes the slide.
            GameEvents.OnAnimateManhole?.Invoke(false, float.NaN);
            // Checked before any frame passes: the call itself puts the manhole at its place and
            // sets its scale to zero, from which it then grows to 1.
            Assert.Equal(LaneContent.ManholePosition, manhole.Position);
            Assert.Equal(Vector3.Zero, manhole.LocalScale);
        });
        scene.Host.StepSeconds(0.6f);
        scene.Host.Run(() => Assert.Equal(1f, manhole.LocalScale.X, 3));
    }

    [Fact]
    public void Tearing_the_scene_down_leaves_no_listener_of_a_destroyed_object()
    {
        using var scene = new HandScene();
        scene.Raise();
        scene.Host.StepSeconds(0.5f);
        // Without listeners before the teardown, the empty result afterwards would prove nothing.
        Assert.NotEmpty(ListenersOf(ev => ev is not null));
        scene.Host.Run(() =>
        {
            // ToList fixes the set of root objects before the first one is destroyed.
            foreach (var go in GameObject.FindObjectsOfType<Transform>().Where(t => t.Parent is null).Select(t => t.GameObject).ToList())
                GameObject.Destroy(go);
        });
        scene.Host.Step(2);
        var stale = ListenersOf(target => target is EngineObject { IsDestroyed: true });
        Assert.Empty(stale);
        // PauseChanged is not a field of the event hub, so ListenersOf does not see it and it is
        // counted separately.
        Assert.Equal(0, TopGameplayController.PauseChangedListenerCount);
    }

    /// <summary>
    /// Reads the hub's public instance fields by reflection, so an event field added later is
    /// covered without a change here. Each match is returned as field, type and method name, which
    /// a failing assertion then prints.
    /// </summary>
    private static List<string> ListenersOf(Func<object?, bool> match)
    {
        var found = new List<string>();
        foreach (var field in typeof(GameEventHub).GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            // A field without subscribers holds null and is skipped here, as is a field that is
            // not a delegate.
            if (field.GetValue(GameRun.Current.Events) is not Delegate d)
                continue;
            // One field can combine many callbacks, so each is tested by its own target; a static
            // method's target is null.
            foreach (var callback in d.GetInvocationList())
                if (match(callback.Target))
                    found.Add($"{field.Name}: {callback.Method.DeclaringType?.Name}.{callback.Method.Name}");
        }
        return found;
    }
}
