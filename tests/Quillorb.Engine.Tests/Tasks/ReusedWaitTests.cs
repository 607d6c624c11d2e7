/*
 * Checks that a wait handed out again carries nothing over from its last use, be it a result, a
 * due time, a token or an awaiter. The tests start waits inside _host.Run, end them by stepping or
 * cancelling, and then start new ones that can take the freed waits. Stale value tasks must throw,
 * the new waits must end on their own frame, and the watchers behind Forget must report each
 * failure once.
 */
using System.Runtime.CompilerServices;
using Quillorb.Engine.Hosting;
using Quillorb.Engine.Tasks;
using Quillorb.Engine.Time;

namespace Quillorb.Engine.Tests.Tasks;

/// <summary>Delays and next-frame waits reuse their wait once awaited: nothing of one use may reach the next.</summary>
public class ReusedWaitTests
{
    private readonly HeadlessHost _host = new();

    [Fact]
    public void A_value_task_kept_after_its_wait_was_awaited_fails_instead_of_reading_the_next_use()
    {
        ValueTask first = default, second = default;
        _host.Run(() => first = Wait.NextFrame());
        // AsTask uses up the single await, which is what lets the wait go back once it completes.
        var firstTask = first.AsTask();
        _host.Step();
        Assert.True(firstTask.IsCompletedSuccessfully);

        // The wait is free again and serves the next caller; the old value task must not see that use.
        _host.Run(() => second = Wait.Seconds(1f));
        Assert.Throws<InvalidOperationException>(() => first.IsCompleted);
        Assert.Throws<InvalidOperationException>(() => first.GetAwaiter().GetResult());
        var secondTask = second.AsTask();
        // One second is 60 frames: still pending after 59, done on the next, so the stale reads
        // did not disturb it.
        _host.Step(59);
        Assert.False(secondTask.IsCompleted);
        _host.Step();
        Assert.True(secondTask.IsCompletedSuccessfully);
    }

    [Fact]
    public void A_value_task_awaited_twice_fails_the_second_time()
    {
        ValueTask wait = default;
        _host.Run(() => wait = Wait.NextFrame());
        var awaited = wait.AsTask();
        // AsTask has already registered the one continuation allowed; the refused second one must
        // not stop the first from completing.
        Assert.Throws<InvalidOperationException>(() => wait.GetAwaiter().OnCompleted(() => { }));
        _host.Step();
        Assert.True(awaited.IsCompletedSuccessfully);
    }

    [Fact]
    public void A_cancelled_or_quietly_cancelled_use_leaves_nothing_for_the_next_one()
    {
        using var cts = new CancellationTokenSource();
        Task? thrown = null;
        Task<bool>? quiet = null;
        _host.Run(() =>
        {
            thrown = Wait.Seconds(5f, ct: cts.Token).AsTask();
            quiet = Wait.TrySeconds(5f, cts.Token).AsTask();
        });
        cts.Cancel();
        _host.Step();
        // The same cancellation ends Seconds as a cancelled task and TrySeconds as a plain false.
        Assert.True(thrown!.IsCanceled);
        Assert.False(ResultOf(quiet!));

        // Both waits are reused now: without a token they run their full time and pass.
        var log = new List<(string, long)>();
        _host.Run(() =>
        {
            Sequence("delay", async () => await Wait.Milliseconds(100)).Forget();
            Sequence("try", async () => Assert.True(await Wait.TryMilliseconds(100, CancellationToken.None))).Forget();
        });
        _host.Step(6);
        // Started on frame 1, and 100 ms is 6 frames, so both end on 7; a due time left from the
        // 5-second waits would miss it.
        Assert.Equal(new[] { ("delay", 7L), ("try", 7L) }, log);
        Assert.Empty(_host.Exceptions);

        async Task Sequence(string name, Func<Task> wait)
        {
            await wait();
            log.Add((name, GameTime.FrameCount));
        }
    }

    [Fact]
    public void A_wait_never_awaited_ends_on_time_and_keeps_its_wait_from_others()
    {
        var resumed = new List<long>();
        _host.Run(() =>
        {
            _ = Wait.NextFrame();
            Sequence().Forget();
        });
        _host.Step(3);
        Assert.Equal(new long[] { 1, 2, 3 }, resumed);
        // The one left is the fourth wait of Sequence; the discarded wait has ended by itself.
        Assert.Equal(1, _host.Engine.Scheduler.PendingCount);

        async Task Sequence()
        {
            for (var i = 0; i < 4; i++)
            {
                await Wait.NextFrame();
                resumed.Add(GameTime.FrameCount);
            }
        }
    }

    [Fact]
    public void Forgotten_pooled_sequences_report_failures_once_and_not_cancellation()
    {
        _host.ThrowOnException = false;
        using var cts = new CancellationTokenSource();
        _host.Run(() =>
        {
            Failing("first").Forget();
            Cancelled(cts.Token).Forget();
        });
        cts.Cancel();
        _host.Step(2);
        var first = Assert.Single(_host.Exceptions);
        Assert.Equal("async sequence", first.Where);
        Assert.Equal("first", first.InnerException!.Message);

        // The watchers are reused: a second failure is reported alone, the first never again.
        _host.Run(() => Failing("second").Forget());
        _host.Step(2);
        // Exceptions is not cleared in between, so exactly two entries prove that "first" was not
        // reported twice.
        Assert.Equal(new[] { "first", "second" }, _host.Exceptions.Select(e => e.InnerException!.Message));

        [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder))]
        static async ValueTask Failing(string message)
        {
            await Wait.NextFrame();
            throw new InvalidOperationException(message);
        }

        [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder))]
        static async ValueTask Cancelled(CancellationToken ct) => await Wait.Seconds(10f, ct: ct);
    }

    private static bool ResultOf(Task<bool> task)
    {
        // Checked first, because Result would block the test on an unfinished task.
        Assert.True(task.IsCompletedSuccessfully);
        return task.Result;
    }
}
