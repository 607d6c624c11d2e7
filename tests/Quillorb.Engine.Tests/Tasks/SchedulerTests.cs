/*
 * Checks how the engine's scheduler runs queued work: in which frame, in what order, on which
 * thread, and what happens when a piece of work throws. Tests queue work inside _host.Run, which
 * makes the frame context current, then advance frames with _host.Step and compare what was
 * logged. The scheduler drains its queue once per step, so assertions after a step see the work
 * that was due in that frame. xUnit builds a new instance per test, so each has its own host.
 */
using Quillorb.Engine.Hosting;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Tasks;
using Quillorb.Engine.Time;

namespace Quillorb.Engine.Tests.Tasks;

public class SchedulerTests
{
    private readonly HeadlessHost _host = new();

    private FrameSynchronizationContext Context => _host.Engine.Scheduler.Context;

    [Fact]
    public void A_continuation_queued_while_the_scheduler_drains_runs_next_frame()
    {
        var log = new List<(string, long)>();
        _host.Run(() => Context.Post(_ =>
        {
            log.Add(("outer", GameTime.FrameCount));
            // Posted from inside frame 1's drain, so it must wait for frame 2; running it in the
            // same drain would let work that keeps posting itself hold the frame forever.
            Context.Post(_ => log.Add(("inner", GameTime.FrameCount)), null);
        }, null));
        _host.Step();
        Assert.Equal(new[] { ("outer", 1L) }, log);
        _host.Step();
        Assert.Equal(new[] { ("outer", 1L), ("inner", 2L) }, log);
    }

    [Fact]
    public void Task_yield_inside_a_sequence_resumes_next_frame()
    {
        var frames = new List<long>();
        _host.Run(() => Sequence().Forget());
        _host.Step(3);
        Assert.Equal(new long[] { 1, 2, 3 }, frames);

        async Task Sequence()
        {
            for (var i = 0; i < 3; i++)
            {
                // Task.Yield posts its continuation to the current synchronization context, so it
                // takes the same path as Context.Post: three yields resume in frames 1, 2 and 3.
                await Task.Yield();
                frames.Add(GameTime.FrameCount);
            }
        }
    }

    [Fact]
    public void Due_work_runs_in_registration_order_across_kinds()
    {
        var log = new List<string>();
        _host.Run(() =>
        {
            var probe = new GameObject("p").AddComponent<HookProbe>();
            // An async method runs up to its first incomplete await during the call, so a to e
            // register in the order written here, though they are different kinds of work.
            Named("a", Wait.NextFrame().AsTask()).Forget();
            Context.Post(_ => log.Add("b"), null);
            probe.StartRoutine(Routine());
            Named("d", Wait.Milliseconds(0).AsTask()).Forget();
            // The condition already holds, yet without checkNow it is first polled in the step, so
            // e keeps its place at the end.
            Named("e", Wait.Until(() => true)).Forget();
        });
        _host.Step();
        Assert.Equal(new[] { "a", "b", "c", "d", "e" }, log);

        async Task Named(string name, Task wait)
        {
            await wait;
            log.Add(name);
        }

        System.Collections.IEnumerator Routine()
        {
            yield return null;
            log.Add("c");
        }
    }

    [Fact]
    public void An_exception_in_one_sequence_is_reported_and_the_others_keep_running()
    {
        // Collects failures in _host.Exceptions; left at its default, the host would throw the
        // failure out of Step.
        _host.ThrowOnException = false;
        var ticks = 0;
        _host.Run(() =>
        {
            Failing().Forget();
            Ticking().Forget();
        });
        _host.Step(5);

        var report = Assert.Single(_host.Exceptions);
        Assert.Equal("async sequence", report.Where);
        Assert.IsType<InvalidOperationException>(report.InnerException);
        Assert.Equal(5, ticks);

        async Task Failing()
        {
            await Wait.NextFrame();
            throw new InvalidOperationException("sequence failed");
        }

        async Task Ticking()
        {
            while (true)
            {
                await Wait.NextFrame();
                ticks++;
            }
        }
    }

    [Fact]
    public void A_throwing_posted_continuation_and_an_async_void_failure_are_reported_without_stopping_the_rest()
    {
        _host.ThrowOnException = false;
        var ran = false;
        _host.Run(() =>
        {
            Context.Post(_ => throw new InvalidOperationException("posted"), null);
            AsyncVoid();
            Context.Post(_ => ran = true, null);
        });
        // Two frames are needed: the async void failure is raised in frame 1's drain, the runtime
        // posts it to the context, and that post runs in frame 2.
        _host.Step(2);
        Assert.True(ran);
        Assert.Equal(2, _host.Exceptions.Count);
        Assert.All(_host.Exceptions, e => Assert.IsType<InvalidOperationException>(e.InnerException));

        async void AsyncVoid()
        {
            await Wait.NextFrame();
            throw new InvalidOperationException("async void");
        }
    }

    [Fact]
    public void In_tests_a_sequence_failure_fails_the_step()
    {
        _host.Run(() => Failing().Forget());
        Assert.ThrowsAny<Exception>(() => _host.Step());

        static async Task Failing()
        {
            await Wait.NextFrame();
            throw new InvalidOperationException("sequence failed");
        }
    }

    [Fact]
    public void Forget_reports_a_task_that_already_failed_and_ignores_one_already_cancelled()
    {
        _host.ThrowOnException = false;
        _host.Run(() =>
        {
            Task.FromException(new InvalidOperationException("early")).Forget();
            Task.FromCanceled(new CancellationToken(true)).Forget();
        });
        // No step has run, so the report must come from inside Forget itself.
        Assert.Single(_host.Exceptions);
    }

    [Fact]
    public void A_continuation_posted_from_another_thread_runs_in_step_5_on_the_main_thread()
    {
        var main = Environment.CurrentManagedThreadId;
        var ranOn = -1;
        var worker = new Thread(() => Context.Post(_ => ranOn = Environment.CurrentManagedThreadId, null));
        worker.Start();
        // Joining first makes sure the post is queued, so -1 below shows that posting alone runs
        // nothing.
        worker.Join();
        Assert.Equal(-1, ranOn);
        _host.Step();
        Assert.Equal(main, ranOn);
    }

    [Fact]
    public void The_frame_context_is_current_during_frames_and_set_up_and_the_previous_one_comes_back()
    {
        var before = SynchronizationContext.Current;
        SynchronizationContext? inRun = null, inUpdate = null;
        _host.Run(() =>
        {
            inRun = SynchronizationContext.Current;
            new GameObject("p").AddComponent<HookProbe>().Update = () => inUpdate = SynchronizationContext.Current;
        });
        _host.Step();
        Assert.Same(Context, inRun);
        Assert.Same(Context, inUpdate);
        Assert.Same(before, SynchronizationContext.Current);
    }

    [Fact]
    public void Finished_waits_leave_the_queue()
    {
        _host.Run(() =>
        {
            for (var i = 0; i < 10; i++)
                Wait.Milliseconds(i * 50).Forget();
        });
        Assert.Equal(10, _host.Engine.Scheduler.PendingCount);
        _host.Step(6); // 0.1 s: 0, 50 and 100 ms are done
        Assert.Equal(7, _host.Engine.Scheduler.PendingCount);
        // 30 frames in all are 0.5 s, beyond the longest wait of 9 * 50 = 450 ms.
        _host.Step(24);
        Assert.Equal(0, _host.Engine.Scheduler.PendingCount);
    }
}
