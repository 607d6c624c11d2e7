/*
 * Plays tweens on a headless engine and checks their easing, delays, time scale, awaiting, pausing
 * and killing. A test gets its own host from TweenHost, starts tweens inside host.Run, steps
 * frames and reads back the captured locals that the tween setters write. One step is 0.25
 * seconds, so a one-second tween stands at a quarter of its time after one step, before its ease
 * is applied. Nothing is shared between tests, since the class has no fields.
 */
using System.Numerics;
using Quillorb.Engine.Rendering;
using Quillorb.Engine.Tweening;

namespace Quillorb.Engine.Tests.Tweening;

public class TweenPlaybackTests
{
    [Fact]
    public void A_tween_plays_at_once_with_OutQuad_by_default()
    {
        var host = TweenHost.Create();
        var value = 0f;
        PropertyTween<float>? tween = null;
        host.Run(() => tween = Tween.To(() => value, v => value = v, 10f, 1f));

        Assert.Equal(Ease.OutQuad, tween!.Ease);
        host.Step(2);
        // Two frames are half the duration, and OutQuad gives 1 - (1 - 0.5)² = 0.75, so 10 × 0.75
        // = 7.5.
        Assert.Equal(7.5f, value, 4);
        host.Step(2);
        Assert.Equal(10f, value);
        Assert.True(tween.IsComplete);
        Assert.False(tween.IsActive);
    }

    /// <summary>
    /// The inner tween is set to Linear, so only the sequence's ease can bend the result: at half
    /// time Linear gives 0.5 and InQuad gives 0.5² = 0.25.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InQuad, 0.25f)]
    public void A_sequence_starts_linear_and_its_ease_shapes_the_whole_timeline(Ease? sequenceEase, float halfway)
    {
        var host = TweenHost.Create();
        var value = 0f;
        host.Run(() =>
        {
            var seq = Tween.Sequence().Append(Tween.To(() => value, v => value = v, 1f, 1f).SetEase(Ease.Linear));
            Assert.Equal(Ease.Linear, seq.Ease);
            if (sequenceEase is { } e)
                seq.SetEase(e);
        });
        host.Step(2);
        Assert.Equal(halfway, value, 4);
    }

    [Fact]
    public void Nested_tweens_keep_their_own_default_ease()
    {
        var host = TweenHost.Create();
        var value = 0f;
        host.Run(() => Tween.Sequence().Append(Tween.To(() => value, v => value = v, 1f, 1f)));
        host.Step(2);
        // The sequence is linear but the inner tween still eases with OutQuad, giving 0.75 at half
        // time. Had it taken over the sequence's ease, this would read 0.5.
        Assert.Equal(0.75f, value, 4);
    }

    [Fact]
    public void Int_colour_and_vector_tweens_write_their_current_values()
    {
        var host = TweenHost.Create();
        var count = 0;
        var colour = Color.Black;
        var point = Vector2.Zero;
        host.Run(() =>
        {
            Tween.To(() => count, v => count = v, 9, 1f).SetEase(Ease.Linear);
            Tween.To(() => colour, v => colour = v, Color.White.WithAlpha(0f), 1f).SetEase(Ease.Linear);
            Tween.To(() => point, v => point = v, new Vector2(4f, -8f), 1f).SetEase(Ease.Linear);
        });
        host.Step(1);
        Assert.Equal(2, count); // 2.25 rounded
        // Alpha runs the other way from the colour channels: from 1 down to 0, so a quarter of the
        // way it is 0.75.
        Assert.Equal(new Color(0.25f, 0.25f, 0.25f, 0.75f), colour);
        Assert.Equal(new Vector2(1f, -2f), point);
        host.Step(1);
        Assert.Equal(5, count); // 4.5 rounds away from zero
        host.Step(2);
        Assert.Equal(9, count);
    }

    [Fact]
    public void Start_value_is_taken_when_the_tween_begins_after_its_delay()
    {
        var host = TweenHost.Create();
        var value = 0f;
        var started = 0;
        PropertyTween<float>? tween = null;
        host.Run(() => tween = Tween.To(() => value, v => value = v, 10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f).OnStart(() => started++));
        host.Step(1);
        value = 6f; // changed during the delay: the tween must begin from here
        // This second frame uses up the 0.5 second delay exactly. The tween begins with no time
        // played, so it reads 6 as its start and the value stays there.
        host.Step(1);
        Assert.Equal(1, started);
        Assert.Equal(6f, tween!.StartValue);
        Assert.Equal(6f, value);
        host.Step(2);
        // Half of the way from 6 to 10. A start taken when the tween was made would give 5
        // instead.
        Assert.Equal(8f, value, 4);
        host.Step(2);
        Assert.Equal(10f, value);
        Assert.Equal(1, started);
    }

    [Fact]
    public void From_value_replaces_the_getter_and_Value_hands_each_value_over()
    {
        var host = TweenHost.Create();
        var value = 5f;
        var seen = new List<float>();
        host.Run(() =>
        {
            // The getter would give 5 as the start and 4 after one frame; From(0f) makes it 0.25.
            Tween.To(() => value, v => value = v, 1f, 1f).From(0f).SetEase(Ease.Linear);
            Tween.Value(1f, 0f, 0.5f, seen.Add).SetEase(Ease.Linear);
        });
        host.Step(1);
        Assert.Equal(0.25f, value, 4);
        host.Step(2);
        // The tween lasts two frames, so the third step must not hand over another value.
        Assert.Equal([0.5f, 0f], seen);
    }

    [Fact]
    public void A_tween_made_during_the_tween_update_starts_next_update()
    {
        var host = TweenHost.Create();
        var value = 0f;
        // The delayed call fires in the first update. Its tween must not also advance in that
        // update, so the value is still 0 after one step and 0.25 / 0.5 = 0.5 after two.
        host.Run(() => Tween.DelayedCall(0.25f, () => Tween.To(() => value, v => value = v, 1f, 0.5f).SetEase(Ease.Linear)));
        host.Step(1);
        Assert.Equal(0f, value);
        host.Step(1);
        Assert.Equal(0.5f, value, 4);
    }

    [Fact]
    public void Unscaled_tweens_run_at_time_scale_zero_while_scaled_ones_freeze()
    {
        var host = TweenHost.Create();
        var scaled = 0f;
        var unscaled = 0f;
        var calls = 0;
        host.Run(() =>
        {
            Tween.To(() => scaled, v => scaled = v, 1f, 1f).SetEase(Ease.Linear);
            Tween.To(() => unscaled, v => unscaled = v, 1f, 1f).SetEase(Ease.Linear).SetUpdate(unscaled: true);
            Tween.DelayedCall(0.5f, () => calls++, unscaled: true);
            // Adding 100 lets one counter tell the two calls apart: 1 means only the unscaled call
            // ran, 101 means both ran once.
            Tween.DelayedCall(0.5f, () => calls += 100);
        });
        host.Engine.Clock.TimeScale = 0f;
        host.Step(2);
        Assert.Equal(0f, scaled);
        Assert.Equal(0.5f, unscaled, 4);
        Assert.Equal(1, calls);
        host.Engine.Clock.TimeScale = 1f;
        host.Step(2);
        Assert.Equal(0.5f, scaled, 4);
        Assert.Equal(101, calls);
    }

    [Fact]
    public void Awaiting_finishes_on_completion_and_on_kill()
    {
        var host = TweenHost.Create();
        var value = 0f;
        Task? completes = null, killed = null;
        Tween? a = null, b = null;
        host.Run(() =>
        {
            a = Tween.To(() => value, v => value = v, 1f, 0.5f);
            // The empty setter keeps this tween from writing over the value that the first one
            // drives, and five seconds keep it running until it is killed.
            b = Tween.To(() => value, v => { }, 1f, 5f);
            completes = a.AwaitCompletion();
            killed = b.AwaitCompletion();
        });
        host.Step(1);
        Assert.False(completes!.IsCompleted);
        host.Step(1);
        Assert.True(completes.IsCompletedSuccessfully);
        Assert.True(a!.IsComplete);
        Assert.False(killed!.IsCompleted);
        // No step follows the kill, so the waiting task has to finish within the call itself.
        b!.Kill();
        Assert.True(killed.IsCompletedSuccessfully);
        Assert.False(b.IsComplete);
        // Awaiting a tween that is already dead must give a finished task, or the caller would
        // wait forever.
        Assert.True(b.AwaitCompletion().IsCompleted);
    }

    [Fact]
    public void A_dead_handle_stays_dead()
    {
        var host = TweenHost.Create();
        var value = 0f;
        Tween? tween = null;
        host.Run(() => tween = Tween.To(() => value, v => value = v, 1f, 1f));
        host.Step(1);
        tween!.Kill();
        var stoppedAt = value;
        tween.Play();
        // Completing a live tween would move the value to its end, 1. On a dead one neither this
        // nor Play may touch the value or bring it back into the active list.
        tween.Kill(complete: true);
        host.Step(4);
        Assert.False(tween.IsActive);
        Assert.Equal(stoppedAt, value);
        Assert.Equal(0, host.Engine.Tweens.ActiveCount);
    }

    [Fact]
    public void Paused_tweens_hold_their_place()
    {
        var host = TweenHost.Create();
        var value = 0f;
        Tween? tween = null;
        host.Run(() => tween = Tween.To(() => value, v => value = v, 1f, 1f).SetEase(Ease.Linear));
        host.Step(1);
        tween!.Pause();
        // Four frames would be more than enough to finish the tween if the pause did not hold it.
        host.Step(4);
        Assert.Equal(0.25f, value, 4);
        Assert.True(tween.IsActive);
        Assert.False(tween.IsPlaying);
        tween.Play();
        // One frame was played before the pause, so three more make up the full second.
        host.Step(3);
        Assert.True(tween.IsComplete);
    }
}
