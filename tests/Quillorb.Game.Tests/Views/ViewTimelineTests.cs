/*
 * Checks the timeline of each kind of view: the value set the moment it is shown, the values along
 * the way, and what a rewind or a hide leaves behind. Tests make a ViewFixture, call Show, Rewind
 * or Hide through the scene, play whole frames of 1/16 s and compare the value read with one
 * worked out by hand. Two eases can act together, OutQuad on each inner move and the configured
 * ease over the whole sequence. AssertNear also serves the other view tests.
 */
using System.Numerics;
using Quillorb.Engine.Tweening;
using Quillorb.Engine.UI;

namespace Quillorb.Game.Tests.Views;

public sealed class ViewTimelineTests : IDisposable
{
    private readonly ViewScene _scene = new();

    public void Dispose() => _scene.Dispose();

    // OutQuad (the inner tweens' ease) at half time is 0.75 of the way.
    public static TheoryData<string, float, float, float> ShowValues => new()
    {
        { "fade", 0f, 0f, 0f },
        { "fade", 0.5f, 0.75f, 0f },
        { "fade", 1f, 1f, 0f },
        { "fade", 2f, 1f, 0f },
        { "rect", 0f, 100f, 50f },
        { "rect", 0.5f, 250f, 125f },
        { "rect", 1f, 300f, 150f },
        // Key 0 is held for the first quarter, then a quarter per key.
        { "scale", 0f, 0f, 0f },
        { "scale", 0.25f, 0f, 0f },
        { "scale", 0.375f, 0.9f, 0.6f },
        { "scale", 0.5f, 1.2f, 0.8f },
        { "scale", 0.75f, 0.9f, 1.1f },
        { "scale", 1f, 1f, 1f },
        { "translate", 0f, 10f, -80f },
        { "translate", 0.5f, 10f, -5f },
        { "translate", 1f, 10f, 20f },
        { "translate plain", 0f, 10f, -80f },
        { "translate plain", 0.5f, 10f, -5f },
        { "translate plain", 1f, 10f, 20f },
        // Four points, three equal steps of 0.25 s.
        { "path", 0f, 10f, 20f },
        { "path", 0.25f, 40f, 20f },
        { "path", 0.5f, 40f, 50f },
        { "path", 0.625f, 17.5f, 50f },
        { "path", 0.75f, 10f, 50f },
    };

    [Theory]
    [MemberData(nameof(ShowValues))]
    public void Show_sets_the_start_at_once_and_plays_to_the_end(string kind, float seconds, float x, float y)
    {
        // Scale at 0.375 s is half way through its first move, so it has gone 0.75 of the way to
        // (1.2, 0.8), which is (0.9, 0.6). Path at 0.625 s is half way through its last leg, where
        // x = 40 - 0.75 × 30 = 17.5.
        var f = _scene.Run(() => ViewFixture.Make(kind));
        _scene.Run(f.View.Show);
        // Zero seconds plays no frame, so those rows read the value that Show itself wrote.
        _scene.Play(seconds);
        AssertNear(new Vector2(x, y), _scene.Run(f.Read));
    }

    /// <summary>
    /// A rewind is not the show run in reverse, because OutQuad still starts fast. Fade at 0.5 s
    /// has already gone 0.75 of the way from 1 to 0 and reads 0.25, where a mirrored show would
    /// read 0.75.
    /// </summary>
    public static TheoryData<string, float, float, float> RewindValues => new()
    {
        { "fade", 0f, 1f, 0f },
        { "fade", 0.5f, 0.25f, 0f },
        { "fade", 1f, 0f, 0f },
        { "rect", 0f, 300f, 150f },
        { "rect", 1f, 100f, 50f },
        // Reversed keys: (1, 1) held, then (0.9, 1.1), (1.2, 0.8), (0, 0).
        { "scale", 0f, 1f, 1f },
        { "scale", 0.25f, 1f, 1f },
        { "scale", 0.5f, 0.9f, 1.1f },
        { "scale", 0.75f, 1.2f, 0.8f },
        { "scale", 1f, 0f, 0f },
        { "translate", 0f, 10f, 20f },
        { "translate", 1f, 10f, -80f },
        { "path", 0f, 10f, 50f },
        { "path", 0.25f, 40f, 50f },
        { "path", 0.75f, 10f, 20f },
    };

    [Theory]
    [MemberData(nameof(RewindValues))]
    public void Rewind_plays_backward_from_the_end_values(string kind, float seconds, float x, float y)
    {
        var f = _scene.Run(() => ViewFixture.Make(kind));
        _scene.Run(f.View.Rewind);
        _scene.Play(seconds);
        AssertNear(new Vector2(x, y), _scene.Run(f.Read));
    }

    [Theory]
    [InlineData("fade")]
    [InlineData("rect")]
    [InlineData("scale")]
    [InlineData("translate")]
    [InlineData("path")]
    public void Delay_holds_the_start_value_and_hide_kills_without_completing(string kind)
    {
        var f = _scene.Run(() => ViewFixture.Make(kind, delay: 0.5f));
        _scene.Run(f.View.Hide); // before any show: nothing to stop
        _scene.Run(f.View.Show);
        var start = _scene.Run(f.Read);
        _scene.Play(0.5f);
        AssertNear(start, _scene.Run(f.Read));

        // Past the 0.25 s for which scale holds its first key. A shorter play would leave scale at
        // its start value and fail the check that it has moved.
        _scene.Play(0.3125f);
        var midway = _scene.Run(f.Read);
        Assert.NotEqual(start, midway);
        // Taken before Hide, so the checks look at the very sequence that was stopped, whatever
        // the view holds afterwards.
        var sequence = f.Sequence()!;
        _scene.Run(f.View.Hide);
        Assert.False(sequence.IsActive);
        Assert.False(sequence.IsComplete);
        _scene.Play(2f);
        // Exact equality, because nothing may write to the property once the sequence is killed.
        Assert.Equal(midway, _scene.Run(f.Read));
        Assert.Equal(0, _scene.LiveTweens);
    }

    [Fact]
    public void The_sequence_ease_shapes_the_whole_timeline_delay_included()
    {
        // Delay 0.5 + move 1 = a 1.5 s timeline; InQuad at 2/3 of it is 4/9, i.e. 0.667 s: still in the move's first 0.167 s.
        var eased = _scene.Run(() => ViewFixture.Make("translate", delay: 0.5f, ease: Ease.InQuad));
        var linear = _scene.Run(() => ViewFixture.Make("translate", delay: 0.5f));
        _scene.Run(() => { eased.View.Show(); linear.View.Show(); });

        _scene.Play(0.75f);
        AssertNear(new Vector2(10f, -80f), _scene.Run(eased.Read)); // eased timeline 0.375 s: still waiting
        Assert.True(_scene.Run(linear.Read).Y > -80f);

        _scene.Play(0.25f);
        // Comes to about 0.167 s into the move. OutQuad then gives about 0.306 of the way, so y is
        // near -49.4, while the linear view is half way through its move and stands at -5.
        var local = 1.5f * (4f / 9f) - 0.5f;
        var outQuad = -local * (local - 2f);
        AssertNear(new Vector2(10f, -80f + 100f * outQuad), _scene.Run(eased.Read));
        AssertNear(new Vector2(10f, -80f + 100f * 0.75f), _scene.Run(linear.Read));

        // Completes the 1.5 s timeline, where any difference the ease made along the way is gone.
        _scene.Play(0.5f);
        AssertNear(new Vector2(10f, 20f), _scene.Run(eased.Read));
    }

    [Fact]
    public void Scale_ignores_its_ease_field_and_runs_its_keys_evenly()
    {
        var f = _scene.Run(() => ViewFixture.Make("scale", ease: Ease.InQuad));
        _scene.Run(f.View.Show);
        Assert.Equal(Ease.Flash, f.Sequence()!.Ease);
        _scene.Play(0.5f);
        // An InQuad over the sequence would put the timeline at 0.25 s here, with the first key
        // still held at (0, 0). Reading (1.2, 0.8) shows that the keys run evenly.
        AssertNear(new Vector2(1.2f, 0.8f), _scene.Run(f.Read));
    }

    [Fact]
    public void Fade_runs_on_unscaled_time_while_the_other_views_wait_for_the_time_scale()
    {
        var fade = _scene.Run(() => ViewFixture.Make("fade"));
        var scale = _scene.Run(() => ViewFixture.Make("scale"));
        var move = _scene.Run(() => ViewFixture.Make("translate"));
        _scene.Run(() =>
        {
            // Frames still step at time scale 0, but only unscaled time moves on, so 0.5 s passes
            // for the fade and none for the other two.
            Quillorb.Engine.Time.GameTime.TimeScale = 0f;
            fade.View.Show();
            scale.View.Show();
            move.View.Show();
        });
        _scene.Play(0.5f);
        AssertNear(new Vector2(0.75f, 0f), _scene.Run(fade.Read));
        AssertNear(Vector2.Zero, _scene.Run(scale.Read));
        AssertNear(new Vector2(10f, -80f), _scene.Run(move.Read));
        Assert.True(fade.Sequence()!.IsUnscaled);

        _scene.Run(() => Quillorb.Engine.Time.GameTime.TimeScale = 1f);
        // The two waiting views have used none of their time, so they need their full 1 s from
        // here.
        _scene.Play(1f);
        AssertNear(new Vector2(1f, 1f), _scene.Run(scale.Read));
        AssertNear(new Vector2(10f, 20f), _scene.Run(move.Read));
    }

    [Fact]
    public void Translate_keeps_the_home_it_took_on_the_first_play()
    {
        var f = _scene.Run(() => ViewFixture.Make("translate"));
        _scene.Run(f.View.Show);
        _scene.Play(0.5f);
        _scene.Run(f.View.Hide);
        _scene.Run(f.View.Show);
        // The hide left the view at (10, -5). Taking that as a new home would start this play at
        // (10, -105).
        AssertNear(new Vector2(10f, -80f), _scene.Run(f.Read));
        Assert.Equal(ViewFixture.Home, ((TranslateUI)f.View).Home);
        _scene.Play(1f);
        AssertNear(new Vector2(10f, 20f), _scene.Run(f.Read));
    }

    [Fact]
    public void Translate_keeps_a_home_of_zero_and_a_single_point_path_only_jumps()
    {
        var rt = _scene.Run(() => ViewScene.Rect());
        var view = _scene.Run(() => rt.GameObject.AddComponent<TranslateUI>().ConfigurePath([new Vector2(5f, 7f)]));
        _scene.Run(view.Show);
        // A single point gives no leg to move along, so Show places the view there and playing on
        // changes nothing.
        AssertNear(new Vector2(5f, 7f), _scene.Run(() => ViewFixture.XY(rt.LocalPosition)));
        _scene.Play(1f);
        AssertNear(new Vector2(5f, 7f), _scene.Run(() => ViewFixture.XY(rt.LocalPosition)));
        // Home (0, 0) stays home: the next play does not start from where the last one ended.
        _scene.Run(() => rt.AnchoredPosition = new Vector2(-3f, -3f));
        _scene.Run(view.Show);
        // A home taken again from (-3, -3) would put the view at (2, 4). Zero must count as a home
        // already taken, not as one still unset.
        AssertNear(new Vector2(5f, 7f), _scene.Run(() => ViewFixture.XY(rt.LocalPosition)));
        Assert.Equal(Vector2.Zero, view.Home);
    }

    [Fact]
    public void Translate_with_an_unknown_mode_only_waits()
    {
        var rt = _scene.Run(() => ViewScene.Rect(anchored: new Vector2(3f, 4f)));
        // The cast gives a value that matches neither mode. Show must then write no start offset,
        // which would have moved the view to (53, 4).
        var view = _scene.Run(() => rt.GameObject.AddComponent<TranslateUI>()
            .Configure(new Vector2(50f, 0f), Vector2.Zero, duration: 0.5f).SetMode((TranslateUI.Mode)7));
        _scene.Run(view.Show);
        _scene.Play(1f);
        AssertNear(new Vector2(3f, 4f), _scene.Run(() => ViewFixture.XY(rt.LocalPosition)));
        Assert.False(view.HasModeDefault || view.HasModePath);
    }

    [Fact]
    public void Fade_adds_its_canvas_group_when_missing_and_rewinds_over_an_override_duration()
    {
        var rt = _scene.Run(() => ViewScene.Rect());
        var view = _scene.Run(() => rt.GameObject.AddComponent<FadeUI>());
        Assert.Equal((0f, 1f, false), (view.Delay, view.Duration, view.IgnoreDuration));
        // The argument replaces the view's own 1 s for this play, so alpha is set to 1 at once and
        // reaches 0 after 0.5 s.
        _scene.Run(() => view.Rewind(0.5f));
        // Fetched only now because the test never adds a group itself; the view has to have done
        // so.
        var group = _scene.Run(() => rt.GameObject.GetComponent<CanvasGroup>())!;
        Assert.Equal(1f, group.Alpha);
        _scene.Play(0.5f);
        Assert.Equal(0f, group.Alpha);
        _scene.Run(() => view.SetDuration(2f));
        _scene.Run(view.Show);
        // Half of the new 2 s duration, so OutQuad gives 0.75. With the old duration of 1 s alpha
        // would already be 1.
        _scene.Play(1f);
        AssertNear(new Vector2(0.75f, 0f), new Vector2(group.Alpha, 0f));
    }

    /// <summary>
    /// The bound can be this tight because 1/16 s frames add up without rounding error, which
    /// leaves only the small error of the tween arithmetic.
    /// </summary>
    internal static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}
