/*
 * Checks the animations that repeat: a ScaleUI set to loop, and the BlinkUI and UIBlink components
 * that move a target while their object is active. Blinkers are added to an inactive object, given
 * their target and positions, and then activated, because enabling starts their sequence. Time is
 * played in whole frames of 1/16 s through the shared ViewScene, and expected values are worked
 * out from the delay, the duration and the OutQuad ease of the inner move. The count of live
 * tweens shows whether a stopped sequence has really gone.
 */
using System.Numerics;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Tweening;
using Quillorb.Engine.UI;

namespace Quillorb.Game.Tests.Views;

public sealed class LoopAndBlinkTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each test has its own engine and
    /// its own tween count.
    /// </summary>
    private readonly ViewScene _scene = new();

    public void Dispose() => _scene.Dispose();

    [Theory]
    [InlineData(LoopType.Restart)]
    [InlineData(LoopType.Yoyo)]
    [InlineData(LoopType.Incremental)]
    public void A_looping_pop_restarts_from_its_first_key_whatever_the_loop_type(LoopType loopType)
    {
        var rt = _scene.Run(() => ViewScene.Rect());
        var view = _scene.Run(() => rt.GameObject.AddComponent<ScaleUI>()
            .Configure([new Vector2(1f, 1f), new Vector2(2f, 2f)], delay: 0.25f, duration: 1f, isLoop: true, loopType: loopType));
        Vector2 Scale() => _scene.Run(() => ViewFixture.XY(rt.LocalScale));

        _scene.Run(view.Show);
        Assert.Equal(ScaleUI.LoopForever, view.Sequence!.Loops);
        // Delay 0.25, key (1, 1) held 0.5, then 0.5 to (2, 2).
        _scene.Play(1.1875f);
        // The move is 0.4375 s into its 0.5 s, so t = 0.875 and OutQuad gives 1 - 0.125² =
        // 0.984375 of the way from 1 to 2.
        ViewTimelineTests.AssertNear(new Vector2(1.984375f, 1.984375f), Scale());
        // Next loop: delay and the held first key again, from the start values captured in the first loop.
        _scene.Play(0.125f);
        ViewTimelineTests.AssertNear(new Vector2(1f, 1f), Scale());
        _scene.Play(0.9375f);
        // Now 2.25 s in total, which is 1 s into the second loop of 1.25 s. The move is half done,
        // so it stands at 0.75 of the way.
        ViewTimelineTests.AssertNear(new Vector2(1.75f, 1.75f), Scale());
        // Ten whole loops must return to the same phase and value. A loop that built on its last
        // end value would have drifted by now.
        _scene.Play(1.25f * 10);
        ViewTimelineTests.AssertNear(new Vector2(1.75f, 1.75f), Scale());
        Assert.Equal(0f, rt.LocalScale.Z);

        _scene.Run(view.Hide);
        _scene.Play(0.5f);
        ViewTimelineTests.AssertNear(new Vector2(1.75f, 1.75f), Scale());
        Assert.Equal(0, _scene.LiveTweens);
    }

    [Fact]
    public void A_blinker_waits_moves_to_its_finish_and_jumps_back_while_enabled()
    {
        var target = _scene.Run(() => ViewScene.Rect());
        var blink = _scene.Run(() =>
        {
            var holder = GameObject.CreateUi("Blinker");
            holder.SetActive(false);
            var b = holder.AddComponent<BlinkUI>().Configure(target, new Vector2(0f, 0f), new Vector2(40f, 0f), delay: 0.25f, duration: 0.5f);
            return b;
        });
        Vector2 At() => _scene.Run(() => target.AnchoredPosition);
        // A position that is neither end of the blink, so reading zero right after activation
        // shows that enabling itself writes the start, before a frame is played.
        _scene.Run(() => target.AnchoredPosition = new Vector2(99f, 99f));
        _scene.Run(() => blink.GameObject.SetActive(true));
        Assert.Equal(Vector2.Zero, At());
        _scene.Play(0.25f);
        ViewTimelineTests.AssertNear(Vector2.Zero, At());
        _scene.Play(0.25f);
        ViewTimelineTests.AssertNear(new Vector2(30f, 0f), At()); // the move itself eases OutQuad
        _scene.Play(0.1875f);
        // At 0.4375 s of the 0.5 s move OutQuad gives 0.984375, and 40 times that is 39.375.
        ViewTimelineTests.AssertNear(new Vector2(39.375f, 0f), At());
        _scene.Play(0.125f);
        ViewTimelineTests.AssertNear(Vector2.Zero, At()); // back at the start, waiting again
        // Makes 1.25 s in total, which is 0.5 s into the second loop of 0.75 s and so the same
        // phase as the first (30, 0) reading.
        _scene.Play(0.4375f);
        ViewTimelineTests.AssertNear(new Vector2(30f, 0f), At());

        _scene.Run(() => blink.GameObject.SetActive(false));
        Assert.False(blink.Sequence!.IsActive);
        // Disabling kills the sequence without completing it; completing would have put the target
        // at (40, 0).
        Assert.False(blink.Sequence.IsComplete);
        _scene.Play(1f);
        ViewTimelineTests.AssertNear(new Vector2(30f, 0f), At());
    }

    [Fact]
    public void Toggling_a_blinker_any_number_of_times_leaves_one_running_sequence()
    {
        var target = _scene.Run(() => ViewScene.Rect());
        var holder = _scene.Run(() =>
        {
            var go = GameObject.CreateUi("Blinkers");
            go.SetActive(false);
            go.AddComponent<UIBlink>().Configure(target, Vector2.Zero, new Vector2(0f, 30f));
            go.SetActive(true);
            return go;
        });
        Assert.Equal(1, _scene.LiveTweens);
        for (var i = 0; i < 5; i++)
        {
            // Restarts twice with no frame between and ends active. A sequence not stopped on
            // disabling would raise the count above 1.
            _scene.Run(() => { holder.SetActive(false); holder.SetActive(true); holder.SetActive(false); holder.SetActive(true); });
            _scene.Play(0.0625f);
        }
        Assert.Equal(1, _scene.LiveTweens);
        var blink = holder.GetComponent<UIBlink>()!;
        Assert.Equal(Ease.InBounce, blink.Sequence!.Ease);
        Assert.Equal(BlinkLoop.Loops, blink.Sequence.Loops);
        _scene.Run(() => holder.SetActive(false));
        Assert.Equal(0, _scene.LiveTweens);
    }

    [Fact]
    public void Blinkers_default_to_a_tenth_of_a_second_wait_and_move()
    {
        var target = _scene.Run(() => ViewScene.Rect());
        var blink = _scene.Run(() =>
        {
            var go = GameObject.CreateUi("Blinker");
            go.SetActive(false);
            // Configure is not called here. The target is set through reflection by field name, so
            // renaming _target breaks this test at run time and not at build time.
            var b = go.AddComponent<BlinkUI>();
            // Only the target and positions set; delay and duration keep their defaults.
            typeof(BlinkUI).GetField("_target", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(b, target);
            go.SetActive(true);
            return b;
        });
        // The 0.1 s wait plus the 0.1 s move, compared to five decimals because 0.1 has no exact
        // binary form.
        Assert.Equal(0.2f, blink.Sequence!.Duration, 5);
        Assert.Equal(Ease.Linear, blink.Sequence.Ease);
    }
}
