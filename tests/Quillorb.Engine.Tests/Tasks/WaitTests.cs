/*
 * Pins down when the engine's waits end, counted in frames of the default host at 60 fps, and how
 * they fail or get cancelled. Tests typically start an async sequence or keep a task inside
 * _host.Run, step the host a known number of frames, and compare frame numbers, poll counts or
 * task state. FramesTaken does this for the delay tables, returning the distance between asking
 * and resuming. Waits handed out as ValueTask are turned into tasks with AsTask where a test needs
 * to look at them after they end.
 */
using Quillorb.Engine.Hosting;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Tasks;
using Quillorb.Engine.Time;

namespace Quillorb.Engine.Tests.Tasks;

public class WaitTests
{
    private readonly HeadlessHost _host = new();

    /// <summary>Asks for a wait in frame 1 (outside the frame's step 5) and returns the frames it took.</summary>
    private long FramesTaken(Func<ValueTask> wait)
    {
        // Moves to frame 1 so that the request falls between two frames; a result of 1 then means
        // the very next step.
        _host.Step();
        long asked = 0, done = -1;
        _host.Run(() =>
        {
            asked = GameTime.FrameCount;
            Sequence().Forget();
        });
        // The cap of 1000 frames turns a wait that hangs into a failed assertion; the longest
        // delay in the tables takes 180.
        Assert.True(_host.StepUntil(() => done >= 0, 1000));
        return done - asked;

        async Task Sequence()
        {
            await wait();
            done = GameTime.FrameCount;
        }
    }

    /// <summary>
    /// A frame lasts about 16.67 ms and the count rounds up: 16 ms fits in one frame, 17 ms needs
    /// two, 100 ms is exactly six. Zero still takes one frame, and the longer rows fail if rounding
    /// in the summed frame times adds an extra one.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(16, 1)]
    [InlineData(17, 2)]
    [InlineData(100, 6)]
    [InlineData(400, 24)]
    [InlineData(500, 30)]
    [InlineData(1000, 60)]
    public void A_millisecond_delay_at_60_fps_takes_whole_frames(int ms, int frames) =>
        Assert.Equal(frames, FramesTaken(() => Wait.Milliseconds(ms)));

    /// <summary>
    /// Rounded up as for milliseconds: 0.02 s is 1.2 frames and takes 2, 0.08 s is 4.8 and takes 5,
    /// 0.2 s is exactly 12.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(0.02f, 2)]
    [InlineData(0.08f, 5)]
    [InlineData(0.2f, 12)]
    [InlineData(0.5f, 30)]
    [InlineData(3f, 180)]
    public void A_second_delay_at_60_fps_takes_whole_frames(float seconds, int frames) =>
        Assert.Equal(frames, FramesTaken(() => Wait.Seconds(seconds)));

    [Fact]
    public void Scaled_delays_freeze_at_time_scale_zero_while_unscaled_ones_run()
    {
        bool scaledDone = false, unscaledDone = false;
        _host.Run(() =>
        {
            GameTime.TimeScale = 0f;
            // ExecuteSynchronously sets the flag on the thread that completes the wait, within the
            // step; otherwise it would be set on a pool thread and the assertions could read it
            // too early.
            Wait.Milliseconds(100).AsTask().ContinueWith(_ => scaledDone = true, TaskContinuationOptions.ExecuteSynchronously);
            Wait.Seconds(0.1f, unscaled: true).AsTask().ContinueWith(_ => unscaledDone = true, TaskContinuationOptions.ExecuteSynchronously);
        });
        _host.Step(6);
        Assert.True(unscaledDone);
        _host.Step(100);
        Assert.False(scaledDone);

        _host.Run(() => GameTime.TimeScale = 1f);
        // None of the 106 frozen frames counted, so five frames give about 83 ms and the sixth
        // reaches 100 ms.
        _host.Step(5);
        Assert.False(scaledDone);
        _host.Step();
        Assert.True(scaledDone);
    }

    [Fact]
    public void Half_time_scale_doubles_a_scaled_delay() =>
        Assert.Equal(12, FramesTaken(() =>
        {
            // The scale is set before the wait is asked for; each frame then adds about 8.33 ms of
            // scaled time, so 100 ms takes 12 frames.
            GameTime.TimeScale = 0.5f;
            return Wait.Milliseconds(100);
        }));

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Next_frame_never_completes_in_the_frame_it_was_asked_in(bool askInLateUpdate)
    {
        var log = new List<(long asked, long resumed)>();
        _host.Run(() =>
        {
            var probe = new GameObject("p").AddComponent<HookProbe>();
            Action ask = () => Sequence().Forget();
            // Update comes before the scheduler's drain in a frame and LateUpdate after it, so the
            // Update case would resume in its own frame if waits simply ended at the next drain.
            if (askInLateUpdate)
                probe.LateUpdate = ask;
            else
                probe.Update = ask;
        });
        _host.Step(4);

        // Requests are made in frames 1 to 4; the one from frame 4 is still pending, which leaves
        // three entries.
        Assert.Equal(3, log.Count);
        Assert.All(log, e => Assert.Equal(e.asked + 1, e.resumed));

        async Task Sequence()
        {
            var asked = GameTime.FrameCount;
            await Wait.NextFrame();
            log.Add((asked, GameTime.FrameCount));
        }
    }

    [Fact]
    public void Next_frame_asked_while_the_scheduler_drains_resumes_one_frame_later_each_time()
    {
        var frames = new List<long>();
        _host.Run(() => Sequence().Forget());
        _host.Step(5);
        Assert.Equal(new long[] { 1, 2, 3, 4, 5 }, frames);

        async Task Sequence()
        {
            for (var i = 0; i < 5; i++)
            {
                await Wait.NextFrame();
                frames.Add(GameTime.FrameCount);
            }
        }
    }

    [Fact]
    public void Awaits_resume_in_step_5_after_updates_and_before_late_updates_on_the_main_thread()
    {
        var log = new List<string>();
        var thread = Environment.CurrentManagedThreadId;
        SynchronizationContext? resumedIn = null;
        _host.Run(() =>
        {
            var probe = new GameObject("p").AddComponent<HookProbe>();
            probe.Update = () => log.Add("update");
            probe.LateUpdate = () => log.Add("late");
            Sequence().Forget();
        });
        _host.Step(2);

        Assert.Equal(new[] { "update", "late", "update", "resumed", "late" }, log);
        Assert.IsType<FrameSynchronizationContext>(resumedIn);

        async Task Sequence()
        {
            // 20 ms takes two frames, so frame 1 shows update and late alone and frame 2 shows the
            // resumption between them.
            await Wait.Milliseconds(20);
            Assert.Equal(thread, Environment.CurrentManagedThreadId);
            resumedIn = SynchronizationContext.Current;
            log.Add("resumed");
        }
    }

    [Fact]
    public void Wait_until_polls_first_on_the_next_frame_then_once_a_frame()
    {
        var polls = new List<long>();
        var open = false;
        Task? wait = null;
        _host.Run(() => wait = Wait.Until(() =>
        {
            polls.Add(GameTime.FrameCount);
            return open;
        }));
        Assert.Empty(polls);
        _host.Step(3);
        Assert.Equal(new long[] { 1, 2, 3 }, polls);
        Assert.False(wait!.IsCompleted);

        open = true;
        _host.Step();
        Assert.True(wait.IsCompletedSuccessfully);
        _host.Step(2);
        // Four polls in six frames: once the condition has held it is not asked again.
        Assert.Equal(4, polls.Count);
    }

    [Theory]
    [InlineData(true, true, 1, true)]    // checked at once and held: complete in the call
    [InlineData(true, false, 1, false)]  // checked at once, not yet: waits
    [InlineData(false, true, 0, false)]  // not checked at once even though it holds
    public void Wait_until_check_now_polls_in_the_call(bool checkNow, bool holds, int pollsInCall, bool completeInCall)
    {
        var polls = 0;
        Task? wait = null;
        _host.Run(() => wait = Wait.Until(() => { polls++; return holds; }, checkNow: checkNow));
        Assert.Equal(pollsInCall, polls);
        Assert.Equal(completeInCall, wait!.IsCompleted);
        if (holds)
        {
            _host.Step();
            Assert.True(wait.IsCompletedSuccessfully);
        }
    }

    /// <summary>
    /// State passed to the condition, so the lambda can be static and capture nothing; a class,
    /// since the test changes Open after the wait has begun.
    /// </summary>
    private sealed class Gate
    {
        public int Polls;
        public bool Open;
    }

    [Fact]
    public void Wait_until_with_state_passes_the_state_to_a_static_condition()
    {
        var gate = new Gate();
        Task? wait = null;
        _host.Run(() => wait = Wait.Until(gate, static g => { g.Polls++; return g.Open; }));
        _host.Step(2);
        Assert.Equal(2, gate.Polls);
        gate.Open = true;
        _host.Step();
        Assert.True(wait!.IsCompletedSuccessfully);
        Assert.Equal(3, gate.Polls);
    }

    [Fact]
    public void A_throwing_condition_fails_the_wait_with_its_exception()
    {
        Task? wait = null;
        _host.Run(() => wait = Wait.Until(() => throw new InvalidOperationException("boom")));
        // The exception stays in the task, wrapped in an AggregateException, and does not come out
        // of Step because the task was not given to Forget.
        _host.Step();
        Assert.IsType<InvalidOperationException>(wait!.Exception!.InnerException);
    }

    [Fact]
    public void A_reused_condition_wait_polls_and_fails_as_a_task_wait_does()
    {
        // Same condition, both kinds of wait side by side: they must poll on the same frames and end together.
        var gate = new Gate();
        Task? task = null;
        Task? reused = null;
        var reusedPolls = new List<long>();
        var taskPolls = new List<long>();
        _host.Run(() =>
        {
            task = Wait.Until(gate, g => { taskPolls.Add(GameTime.FrameCount); return g.Open; });
            // AsTask is needed to read the outcome later: a ValueTask backed by a reusable source
            // may be consumed once.
            reused = Wait.UntilReused(gate, g => { reusedPolls.Add(GameTime.FrameCount); return g.Open; }).AsTask();
        });
        _host.Step(3);
        gate.Open = true;
        _host.Step();
        Assert.Equal(taskPolls, reusedPolls);
        Assert.True(task!.IsCompletedSuccessfully);
        Assert.True(reused!.IsCompletedSuccessfully);

        Task? failed = null;
        _host.Run(() => failed = Wait.UntilReused(0, static _ => throw new InvalidOperationException("boom")).AsTask());
        _host.Step();
        Assert.IsType<InvalidOperationException>(failed!.Exception!.InnerException);
    }

    [Fact]
    public void A_wait_reused_after_a_condition_wait_plays_like_a_new_one()
    {
        // The waits are pooled: a delay or next-frame wait handed the wait of a failed condition must keep
        // neither its condition nor its error.
        var frames = new List<long>();
        Exception? error = null;
        _host.Run(() => Sequence().Forget());
        _host.Step(10);
        Assert.Null(error);
        // The condition fails in frame 1, the next-frame wait ends in frame 2, and 20 ms takes two
        // more frames, giving 4.
        Assert.Equal(new long[] { 1, 2, 4 }, frames);

        async Task Sequence()
        {
            try
            {
                await Wait.UntilReused(0, static _ => throw new InvalidOperationException("boom"));
            }
            catch (InvalidOperationException)
            {
                frames.Add(GameTime.FrameCount);
            }
            try
            {
                await Wait.NextFrame();
                frames.Add(GameTime.FrameCount);
                await Wait.Milliseconds(20);
                frames.Add(GameTime.FrameCount);
            }
            catch (Exception e)
            {
                error = e;
            }
        }
    }

    /// <summary>
    /// Factories rather than waits, so that each wait is created inside the test's Run with its
    /// token. The next-frame wait would be due in the same step as the cancellation, so its row
    /// also shows that cancellation wins; the others would still be pending.
    /// </summary>
    public static TheoryData<string, Func<CancellationToken, Task>> CancellableWaits => new()
    {
        { "milliseconds", ct => Wait.Milliseconds(10_000, ct: ct).AsTask() },
        { "seconds", ct => Wait.Seconds(10f, ct: ct).AsTask() },
        { "unscaled", ct => Wait.Seconds(10f, unscaled: true, ct: ct).AsTask() },
        { "next frame", ct => Wait.NextFrame(ct).AsTask() },
        { "until", ct => Wait.Until(() => false, ct) },
        { "until with state", ct => Wait.Until(0, static _ => false, ct) },
        { "until reused", ct => Wait.UntilReused(0, static _ => false, ct).AsTask() },
    };

    [Theory]
    [MemberData(nameof(CancellableWaits))]
    public void Cancelling_ends_a_wait_with_operation_cancelled_at_the_next_step_5_and_forget_does_not_report_it(string name, Func<CancellationToken, Task> wait)
    {
        _ = name;
        using var cts = new CancellationTokenSource();
        Task? sequence = null;
        var after = false;
        _host.Run(() =>
        {
            sequence = Sequence();
            sequence.Forget();
            cts.Cancel();
        });
        // Cancelling does not end the sequence inside Cancel; that happens in the next step's
        // drain.
        Assert.False(sequence!.IsCompleted);
        _host.Step();

        Assert.True(sequence.IsCanceled);
        Assert.False(after);
        Assert.Empty(_host.Exceptions);

        async Task Sequence()
        {
            await wait(cts.Token);
            after = true;
        }
    }

    [Fact]
    public void A_wait_asked_with_a_cancelled_token_is_cancelled_at_once()
    {
        _host.Run(() =>
        {
            var token = new CancellationToken(canceled: true);
            Assert.True(Wait.Seconds(1f, ct: token).IsCanceled);
            Assert.True(Wait.NextFrame(token).IsCanceled);
            // Cancellation is looked at before the condition, which would otherwise complete this
            // wait in the call.
            Assert.True(Wait.Until(() => true, token, checkNow: true).IsCanceled);
            Assert.False(ResultOf(Wait.TrySeconds(1f, token).AsTask()));
        });
    }

    [Fact]
    public void Try_delays_return_false_when_cancelled_and_true_when_the_time_passed()
    {
        using var cts = new CancellationTokenSource();
        Task<bool>? cancelled = null, passed = null;
        _host.Run(() =>
        {
            cancelled = Wait.TrySeconds(1f, cts.Token).AsTask();
            passed = Wait.TryMilliseconds(100, cts.Token, unscaled: true).AsTask();
        });
        _host.Step(6);
        Assert.True(ResultOf(passed!));
        cts.Cancel();
        _host.Step();
        Assert.False(ResultOf(cancelled!));
    }

    [Fact]
    public void Bad_arguments_fail_in_the_call()
    {
        _host.Run(() =>
        {
            // The lambdas discard the returned wait, so an error stored in it would go unseen: the
            // check has to throw from the call itself.
            Assert.Throws<ArgumentOutOfRangeException>(() => { _ = Wait.Milliseconds(-1); });
            Assert.Throws<ArgumentOutOfRangeException>(() => { _ = Wait.Seconds(-0.1f); });
            Assert.Throws<ArgumentOutOfRangeException>(() => { _ = Wait.Seconds(float.NaN); });
            Assert.Throws<ArgumentNullException>(() => { _ = Wait.Until(null!); });
            Assert.Throws<ArgumentNullException>(() => { _ = Wait.Until(1, null!); });
        });
    }

    [Fact]
    public void A_completion_source_set_twice_keeps_the_first_result()
    {
        var source = new TaskCompletionSource<int>();
        Assert.True(source.TrySetResult(1));
        Assert.False(source.TrySetResult(2));
        Assert.Equal(1, ResultOf(source.Task));
    }

    /// <summary>
    /// Checks completion first, because Result on an unfinished task would block the thread that
    /// steps the frames, and the wait could not end.
    /// </summary>
    private static T ResultOf<T>(Task<T> task)
    {
        Assert.True(task.IsCompletedSuccessfully);
        return task.Result;
    }
}
