/*
 * Covers how a sequence lays out nested tweens, intervals and callbacks on its timeline, and how
 * it plays, loops and completes them. Sequences are built inside host.Run and advanced by
 * host.Step, 0.25 s a frame unless FrameDelta is changed, so the expected values follow from
 * counting frames. Two rules recur: a nested tween reads its start value when the timeline first
 * reaches it, and it belongs to its sequence from the moment it is added.
 */
using System.Numerics;
using Quillorb.Engine.Tweening;

namespace Quillorb.Engine.Tests.Tweening;

public class SequenceTests
{
    /// <summary>
    /// With a linear ease the value is the elapsed share of the duration, which lets the tests
    /// state exact numbers.
    /// </summary>
    private static PropertyTween<float> Linear(Func<float> get, Action<float> set, float end, float duration)
        => Tween.To(get, set, end, duration).SetEase(Ease.Linear);

    [Fact]
    public void Join_runs_with_the_previous_tween_and_insert_at_its_time()
    {
        var host = TweenHost.Create();
        float a = 0f, b = 0f, c = 0f, d = 0f;
        Sequence? seq = null;
        host.Run(() => seq = Tween.Sequence()
            .Append(Linear(() => a, v => a = v, 1f, 1f))
            .Append(Linear(() => b, v => b = v, 1f, 1f))
            .Join(Linear(() => c, v => c = v, 1f, 0.5f))
            .Insert(0.5f, Linear(() => d, v => d = v, 1f, 1f)));

        // The timeline is a from 0 to 1 s, b from 1 to 2, c joined to b from 1 to 1.5, and d from
        // 0.5 to 1.5. It ends with b, so it lasts 2 s.
        Assert.Equal(2f, seq!.Duration);
        host.Step(2); // 0.5 s
        Assert.Equal((0.5f, 0f, 0f, 0f), (a, b, c, d));
        host.Step(2); // 1 s
        Assert.Equal((1f, 0f, 0f, 0.5f), (a, b, c, d));
        host.Step(1); // 1.25 s
        Assert.Equal((1f, 0.25f, 0.5f, 0.75f), (a, b, c, d));
        host.Step(3); // 2 s
        Assert.Equal((1f, 1f, 1f, 1f), (a, b, c, d));
        Assert.True(seq.IsComplete);
    }

    [Fact]
    public void Intervals_and_callbacks_fall_at_their_times()
    {
        var host = TweenHost.Create();
        var log = new List<string>();
        // PrependInterval moves what was added before it by 0.25 s. The callbacks placed at 0,
        // 0.25 and 0.5 s therefore run at 0.25, 0.5 and 0.75 s, one for each frame, and OnComplete
        // follows the last of them in the same update.
        host.Run(() => Tween.Sequence()
            .AppendCallback(() => log.Add("start"))
            .AppendInterval(0.5f)
            .AppendCallback(() => log.Add($"half {GameTimeNow()}"))
            .InsertCallback(0.25f, () => log.Add("quarter"))
            .PrependInterval(0.25f)
            .OnComplete(() => log.Add("done")));

        host.Step(1);
        Assert.Equal(["start"], log);
        host.Step(1);
        Assert.Equal(["start", "quarter"], log);
        host.Step(1);
        Assert.Equal(["start", "quarter", "half 0.75", "done"], log);
    }

    /// <summary>
    /// The invariant culture keeps the decimal point, so the log reads 0.75 whatever the machine's
    /// settings.
    /// </summary>
    private static string GameTimeNow() => Quillorb.Engine.Time.GameTime.TimeSinceStart.ToString(System.Globalization.CultureInfo.InvariantCulture);

    [Fact]
    public void Nested_tweens_take_their_start_values_when_reached_so_moves_chain()
    {
        var host = TweenHost.Create();
        var go = TweenHost.MakeObject(host);
        var started = new List<float>();
        host.Run(() =>
        {
            go.Transform.LocalPosition = new Vector3(0f, 0f, 0f);
            Tween.Sequence()
                .Append(go.Transform.TweenLocalMoveY(4f, 1f).SetEase(Ease.Linear))
                .Append(go.Transform.TweenLocalMoveY(2f, 1f).SetEase(Ease.Linear).OnStart(() => started.Add(go.Transform.LocalPosition.Y)))
                .Append(go.Transform.TweenLocalMoveX(3f, 1f).SetEase(Ease.Linear));
        });
        host.Step(3);
        Assert.Empty(started);
        host.Step(1); // 1 s: the first move ends and the second begins from where it left the object
        Assert.Equal([4f], started);
        host.Step(2);
        // At 1.5 s the second move is halfway from 4 to 2. Had it read its start when it was
        // built, it would be halfway from 0 to 2, at 1.
        Assert.Equal(3f, go.Transform.LocalPosition.Y, 4);
        host.Step(6);
        Assert.Equal(new Vector3(3f, 2f, 0f), go.Transform.LocalPosition);
    }

    [Fact]
    public void A_frame_that_skips_past_several_nested_tweens_still_chains_them()
    {
        var host = TweenHost.Create();
        var value = 0f;
        // Raised above the frame length so that the 2.5 s step reaches the tweens whole.
        host.Engine.Clock.MaxDelta = 10f;
        host.FrameDelta = 2.5f;
        host.Run(() => Tween.Sequence()
            .Append(Linear(() => value, v => value = v, 10f, 1f))
            .Append(Linear(() => value, v => value = v, 20f, 1f))
            .Append(Linear(() => value, v => value = v, 0f, 1f)));
        // One update has to finish 0 → 10, start the second from 10 and finish it at 20, then
        // start the third from 20 and play half of it. Skipping a step would give the third a
        // wrong start.
        host.Step(1);
        Assert.Equal(10f, value, 4); // halfway from 20 back to 0
    }

    [Fact]
    public void Restart_loops_reuse_the_start_values_captured_on_the_first_loop()
    {
        var host = TweenHost.Create();
        var go = TweenHost.MakeObject(host);
        var completions = 0;
        Sequence? seq = null;
        host.Run(() =>
        {
            go.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
            seq = Tween.Sequence()
                .Append(go.Transform.TweenLocalMoveX(5f, 0.5f).SetEase(Ease.Linear))
                .Append(go.Transform.TweenLocalMoveX(3f, 0.5f).SetEase(Ease.Linear))
                .SetLoops(3)
                .OnComplete(() => completions++);
        });
        host.Step(4); // end of loop 1, loop 2 begins at 1 s
        // At 1.25 s the first move of loop 2 is halfway. Reading the start again would give 3 → 5
        // and a value of 4, while the captured start of 1 gives 3.
        host.Step(1);
        Assert.Equal(3f, go.Transform.LocalPosition.X, 4); // 1 → 5 again, halfway
        host.Step(4);
        Assert.Equal(0, completions);
        Assert.True(seq!.IsActive);
        // Brings the time to 3 s, the end of the third loop, where the last move leaves x at 3 and
        // OnComplete runs for the first time.
        host.Step(3);
        Assert.Equal(3f, go.Transform.LocalPosition.X, 4);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void Yoyo_loops_end_at_the_start_after_an_even_count_and_complete_once()
    {
        var host = TweenHost.Create();
        var value = 0f;
        var seqValue = 0f;
        var completions = 0;
        var seqCompletions = 0;
        host.Run(() =>
        {
            // Four passes of 1 s end back at 0 after 4 s; the sequence below has three, so it ends
            // at 8 after 3 s.
            Linear(() => value, v => value = v, 8f, 1f).SetLoops(4, LoopType.Yoyo).OnComplete(() => completions++);
            Tween.Sequence().Append(Linear(() => seqValue, v => seqValue = v, 8f, 1f)).SetLoops(3, LoopType.Yoyo).OnComplete(() => seqCompletions++);
        });
        host.Step(6); // 1.5 s: on the way back
        Assert.Equal(4f, value, 4);
        Assert.Equal(4f, seqValue, 4);
        host.Step(6); // 3 s: sequence's third pass (forward) is back at 0 then playing up again
        Assert.Equal(8f, value, 4);
        Assert.Equal(8f, seqValue, 4);
        Assert.Equal(0, completions);
        Assert.Equal(1, seqCompletions);
        // Runs on to 5 s, past both ends, to show that neither completion is repeated.
        host.Step(8);
        Assert.Equal(0f, value);
        Assert.Equal(1, completions);
        Assert.Equal(1, seqCompletions);
    }

    [Fact]
    public void Nested_OnStart_runs_when_the_sequence_reaches_the_tween()
    {
        var host = TweenHost.Create();
        var startedAt = new List<long>();
        var sink = 0f;
        host.Run(() => Tween.Sequence()
            .AppendInterval(0.5f)
            .Append(Linear(() => sink, v => sink = v, 1f, 0.5f).OnStart(() => startedAt.Add(host.Frame))));
        host.Step(4);
        // The 0.5 s interval ends on the second frame, and OnStart runs in that same frame.
        Assert.Equal([2L], startedAt);
    }

    [Fact]
    public void Building_rules_fail_fast()
    {
        var host = TweenHost.Create();
        var sink = 0f;
        Sequence? seq = null;
        Tween? late = null;
        host.Run(() =>
        {
            seq = Tween.Sequence().AppendInterval(1f);
            late = Linear(() => sink, v => sink = v, 1f, 1f);
            var endless = Linear(() => sink, v => sink = v, 1f, 1f).SetLoops(-1);
            Assert.Throws<InvalidOperationException>(() => seq.Append(endless));
        });
        // One frame starts both the sequence and the separate tween. From then on the sequence
        // takes no more items, and the tween can't be nested.
        host.Step(1);
        Assert.Throws<InvalidOperationException>(() => seq!.AppendInterval(1f));
        host.Run(() =>
        {
            var fresh = Tween.Sequence();
            Assert.Throws<InvalidOperationException>(() => fresh.Append(late!));
            var nested = Linear(() => sink, v => sink = v, 1f, 1f);
            // From here the sequence owns the tween, which refuses to be killed or looped by
            // itself or added to a second sequence.
            fresh.Append(nested);
            Assert.Throws<InvalidOperationException>(() => nested.Kill());
            Assert.Throws<InvalidOperationException>(() => nested.SetLoops(2));
            Assert.Throws<InvalidOperationException>(() => Tween.Sequence().Append(nested));
        });
    }

    [Fact]
    public void Nested_sequences_restart_with_their_parent()
    {
        var host = TweenHost.Create();
        var value = 0f;
        var inner = 0;
        host.Run(() =>
        {
            // The child lasts 0.5 s and the parent plays it twice, so the callback at the child's
            // end runs once for each loop, at 0.5 s and at 1 s.
            var child = Tween.Sequence()
                .Append(Linear(() => value, v => value = v, 2f, 0.5f))
                .AppendCallback(() => inner++);
            Tween.Sequence().Append(child).SetLoops(2);
        });
        host.Step(1);
        Assert.Equal((1f, 0), (value, inner));
        host.Step(2); // 0.75 s: halfway through the second loop, which began again from 0
        Assert.Equal((1f, 1), (value, inner));
        host.Step(1);
        Assert.Equal((2f, 2), (value, inner));
    }
}
