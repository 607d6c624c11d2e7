/*
 * Plays the same async sequences on PooledSequenceBuilder and on the runtime's
 * PoolingAsyncValueTaskMethodBuilder and requires the same log, frame by frame. Sequences are
 * started inside _host.Run and advance with _host.Step, writing to the shared _log, while failures
 * of forgotten ones gather in _host.Exceptions. Play runs one script on either builder, and Shift
 * makes two plays on the same host comparable. The other tests cover cancellation, stale value
 * tasks, the flow of the execution context, and byte counts of runs whose states were warmed up or
 * made ahead.
 */
using System.Runtime.CompilerServices;
using Quillorb.Engine.Hosting;
using Quillorb.Engine.Tasks;
using Quillorb.Engine.Time;
using Quillorb.Tests;

namespace Quillorb.Engine.Tests.Tasks;

/// <summary>
/// Sequences built with <see cref="PooledSequenceBuilder"/> keep their suspended state for the next run: they
/// must play exactly as the runtime's pooling builder does, and overlapping runs must stop allocating.
/// </summary>
[Collection(CountedAloneCollection.Name)]
public class PooledSequenceTests
{
    private static readonly AsyncLocal<string?> s_flowed = new();

    private readonly HeadlessHost _host = new() { ThrowOnException = false };
    private readonly List<string> _log = new();

    private ValueTask Kept(string name, int frames, bool fail = false) => Kept<PooledSequenceTests>(name, frames, fail);

    /// <summary>
    /// With frames 0 the body never suspends, so a failure is then thrown before any wait; with
    /// frames 2 it is thrown on the second resume.
    /// </summary>
    [AsyncMethodBuilder(typeof(PooledSequenceBuilder))]
    private async ValueTask Kept<TTag>(string name, int frames, bool fail = false)
    {
        _log.Add($"{name} start {GameTime.FrameCount}");
        for (var i = 0; i < frames; i++)
        {
            await Wait.NextFrame();
            _log.Add($"{name} {i} {GameTime.FrameCount}");
        }
        if (fail)
            throw new InvalidOperationException(name);
        _log.Add($"{name} end {GameTime.FrameCount}");
    }

    /// <summary>
    /// The body must stay line for line the same as Kept, since the two logs are compared as text.
    /// </summary>
    [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder))]
    private async ValueTask Runtime(string name, int frames, bool fail = false)
    {
        _log.Add($"{name} start {GameTime.FrameCount}");
        for (var i = 0; i < frames; i++)
        {
            await Wait.NextFrame();
            _log.Add($"{name} {i} {GameTime.FrameCount}");
        }
        if (fail)
            throw new InvalidOperationException(name);
        _log.Add($"{name} end {GameTime.FrameCount}");
    }

    private async ValueTask Awaiting(string name, Func<string, int, bool, ValueTask> inner)
    {
        await inner(name + ".inner", 2, false);
        _log.Add($"{name} after inner {GameTime.FrameCount}");
    }

    // The same script on either builder: waits, forgets, failures (before and after a suspension) and an
    // await of a sequence from another one.
    private List<string> Play(Func<string, int, bool, ValueTask> sequence)
    {
        _log.Clear();
        var errors = new List<string>();
        // Later rounds start when the earlier round's sequences have ended, so they can run on
        // kept states. The longest sequence waits 3 frames and each round steps 5.
        for (var round = 0; round < 3; round++)
        {
            _host.Run(() =>
            {
                sequence("a", 3, false).Forget();
                sequence("b", 1, false).Forget();
                sequence("now", 0, false).Forget();
                sequence("early", 0, true).Forget();
                sequence("late", 2, true).Forget();
                Awaiting("outer", sequence).Forget();
            });
            _host.Step(5);
        }
        // The host wraps each failure, so the sequence's name is the inner exception's message. It
        // holds no space, which is how the test tells these lines from log lines.
        foreach (var e in _host.Exceptions)
            errors.Add(e.InnerException!.Message);
        _host.Exceptions.Clear();
        _log.AddRange(errors);
        // A copy, because the next Play clears _log.
        return new List<string>(_log);
    }

    [Fact]
    public void A_kept_sequence_resumes_and_fails_as_one_on_the_runtime_builder()
    {
        var runtime = Play(Runtime);
        var kept = Play(Kept);
        // Both plays share one host, so the second starts 3 x 5 = 15 frames later; Shift takes
        // that offset out before the lines are compared.
        Assert.Equal(runtime.Select(Shift(runtime)), kept.Select(Shift(kept)));
        Assert.Contains(kept, l => l.StartsWith("outer after inner", StringComparison.Ordinal));
        Assert.Equal(new[] { "early", "late", "early", "late", "early", "late" }, kept.Where(l => !l.Contains(' ')));
    }

    // Frame numbers relative to each script's first frame, so the two plays compare line by line.
    private static Func<string, string> Shift(List<string> log)
    {
        // The single-word error lines carry no frame and are skipped. Min throws on a log without
        // any frame line, so an empty play cannot pass as equal.
        var first = log.Select(l => l.Split(' ')).Where(p => p.Length > 1 && long.TryParse(p[^1], out _)).Min(p => long.Parse(p[^1]));
        return l =>
        {
            var parts = l.Split(' ');
            // With first 15, "a 0 16" becomes "a 0 1": just the last word is a frame, the loop
            // index in the middle stays.
            if (parts.Length > 1 && long.TryParse(parts[^1], out var frame))
                parts[^1] = (frame - first).ToString();
            return string.Join(' ', parts);
        };
    }

    /// <summary>
    /// The wait gets no token, so with afterWait the cancellation is thrown after a resume, and
    /// without it before any suspension.
    /// </summary>
    [AsyncMethodBuilder(typeof(PooledSequenceBuilder))]
    private static async ValueTask KeptCancelled(bool afterWait, CancellationToken ct)
    {
        if (afterWait)
            await Wait.NextFrame();
        ct.ThrowIfCancellationRequested();
    }

    [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder))]
    private static async ValueTask RuntimeCancelled(bool afterWait, CancellationToken ct)
    {
        if (afterWait)
            await Wait.NextFrame();
        ct.ThrowIfCancellationRequested();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_cancelled_run_is_cancelled_and_throws_its_own_exception_as_on_the_runtime_builder(bool afterWait)
    {
        var token = new CancellationToken(canceled: true);
        ValueTask kept = default, runtime = default;
        _host.Run(() =>
        {
            kept = KeptCancelled(afterWait, token);
            runtime = RuntimeCancelled(afterWait, token);
        });
        _host.Step();
        // The states are checked before the results are read, since reading a result ends the
        // value task's use.
        Assert.True(runtime.IsCanceled);
        Assert.True(kept.IsCanceled);
        var thrown = Assert.Throws<OperationCanceledException>(() => ReadOnce(kept));
        Assert.Equal(token, thrown.CancellationToken);
        Assert.Throws<OperationCanceledException>(() => ReadOnce(runtime));
    }

    [Fact]
    public void Overlapping_runs_allocate_nothing_once_as_many_ran_at_once()
    {
        _host.ThrowOnException = true;
        // Made once, so the measured rounds create no delegate.
        Action start = () =>
        {
            for (var i = 0; i < 6; i++)
                Quiet(3).Forget();
        };
        // Three rounds settle the states, waits and watchers for six runs. Quiet(3) waits 3 frames
        // and the host steps 4, so all six have ended before the next round needs them.
        for (var round = 0; round < 3; round++)
        {
            _host.Run(start);
            _host.Step(4);
        }
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var round = 0; round < 5; round++)
        {
            _host.Run(start);
            _host.Step(4);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private static ValueTask Quiet(int frames) => Quiet<PooledSequenceTests>(frames);

    /// <summary>
    /// Logs nothing, because building a log line would allocate and spoil the byte counts.
    /// </summary>
    [AsyncMethodBuilder(typeof(PooledSequenceBuilder))]
    private static async ValueTask Quiet<TTag>(int frames)
    {
        for (var i = 0; i < frames; i++)
            await Wait.NextFrame();
    }

    [Fact]
    public void A_reused_run_ends_on_its_own_and_the_old_value_task_cannot_read_it()
    {
        ValueTask first = default;
        var firstAwaited = false;
        _host.Run(() =>
        {
            first = Kept("one", 1);
            // Awaited by hand: GetResult inside the continuation is the one permitted read, and it
            // frees the state for the next run.
            first.GetAwaiter().UnsafeOnCompleted(() =>
            {
                firstAwaited = true;
                first.GetAwaiter().GetResult();
            });
        });
        _host.Step(2);
        Assert.True(firstAwaited);

        ValueTask second = default;
        _host.Run(() => second = Kept("two", 2));
        // Even asking for the state must throw once the use is over; otherwise the old value task
        // would report on the second run.
        Assert.Throws<InvalidOperationException>(() => first.IsCompleted);
        Assert.Throws<InvalidOperationException>(() => first.GetAwaiter().GetResult());
        Assert.False(second.IsCompleted);
        _host.Step(3);
        Assert.True(second.IsCompletedSuccessfully);
        ReadOnce(second);
        Assert.Contains("two end", string.Join(",", _log), StringComparison.Ordinal);
        Assert.Empty(_host.Exceptions);
    }

    private static void ReadOnce(ValueTask task) => task.GetAwaiter().GetResult();

    // Each tag is a state machine of its own, with its own kept states: the tests that make them ahead use
    // tags no other test runs, so their states are new to the process when they make them.
    private sealed class MadeAhead;

    [Fact]
    public void Runs_made_ahead_are_not_run_and_then_play_as_runs_on_the_runtime_builder()
    {
        _host.Run(() => PooledSequenceBuilder.MakeAhead(this, static t => t.Kept<MadeAhead>("ahead", 2), 8));
        _host.Step(3);
        Assert.Empty(_log);
        var runtime = Play(Runtime);
        // Needs the tag used in MakeAhead, or it would run on other states. Play starts six of
        // these per round, within the eight made.
        var ahead = Play(Kept<MadeAhead>);
        Assert.Equal(runtime.Select(Shift(runtime)), ahead.Select(Shift(ahead)));
    }

    [Fact]
    public void Runs_made_ahead_with_their_waits_and_watchers_allocate_nothing_the_first_time_many_run_at_once()
    {
        // Another sequence run once on another engine settles what only a first run anywhere allocates.
        var other = new HeadlessHost();
        other.Run(() => Quiet(1).Forget());
        other.Step(2);
        _host.ThrowOnException = true;
        const int atOnce = 12;
        _host.Run(() =>
        {
            PooledSequenceBuilder.MakeAhead(0, static _ => Quiet<MadeAhead>(0), atOnce);
            // Each measured run needs a state, a wait and a watcher for Forget, so twelve of each
            // are made.
            Wait.MakeAhead(atOnce);
            TaskForgetExtensions.MakeWatchersAhead(atOnce);
        });
        _host.Step(2);
        Action start = () =>
        {
            for (var i = 0; i < atOnce; i++)
                Quiet<MadeAhead>(2).Forget();
        };
        var bytes = Allocated.By(() =>
        {
            _host.Run(start);
            _host.Step(3);
        });
        Assert.Equal(0, bytes);
    }

    // An owner no other test waits on, so its first condition wait is new to the process here.
    private sealed class WaitingOwner
    {
        public bool Done;

        [AsyncMethodBuilder(typeof(PooledSequenceBuilder))]
        public async ValueTask WaitDone() => await Wait.UntilReused(this, s_done);
    }

    private static readonly Func<WaitingOwner, bool> s_done = static o => o.Done;

    [Fact]
    public void A_sequence_made_ahead_waits_on_its_owner_the_first_time_without_allocating()
    {
        // Another sequence run once on another engine settles what only a first run anywhere allocates, and
        // the condition is read once: this class's statics are made at the first read of one.
        var other = new HeadlessHost();
        other.Run(() => Quiet(1).Forget());
        other.Step(2);
        Assert.NotNull(s_done);
        var owner = new WaitingOwner();
        Action start = () => owner.WaitDone().Forget();
        _host.ThrowOnException = true;
        _host.Run(() =>
        {
            PooledSequenceBuilder.MakeAhead(owner, static o => o.WaitDone(), 1);
            Wait.MakeAhead(2);
            TaskForgetExtensions.MakeWatchersAhead(2);
        });
        _host.Step(2);
        // Just the start is measured. Later the owner's Done lets the sequence finish, so a
        // failure on resuming would still come to light.
        Assert.Equal(0, Allocated.By(() => _host.Run(start)));
        _host.Step(2);
        owner.Done = true;
        _host.Step(2);
        Assert.Empty(_host.Exceptions);
    }

    [Fact]
    public void Making_ahead_a_method_of_another_builder_is_refused()
    {
        _host.Run(() => Assert.Throws<ArgumentException>(() => PooledSequenceBuilder.MakeAhead(this, static t => t.Runtime("other", 0), 1)));
        // Assert.Throws wants the exact type, so the ArgumentOutOfRangeException for a count of 0
        // is distinct from the plain ArgumentException for a method of another builder.
        Assert.Throws<ArgumentOutOfRangeException>(() => PooledSequenceBuilder.MakeAhead(this, static t => t.Kept<MadeAhead>("none", 0), 0));
    }

    [Fact]
    public void The_execution_context_of_the_start_flows_past_every_suspension()
    {
        string? seen = null;
        _host.Run(() =>
        {
            // The value is cleared as soon as Flowing has reached its first wait, so "caller" on a
            // later frame can only come from the context captured at the start.
            s_flowed.Value = "caller";
            Flowing(v => seen = v).Forget();
            s_flowed.Value = null;
        });
        _host.Step(3);
        Assert.Equal("caller", seen);
        Assert.Empty(_host.Exceptions);
    }

    [AsyncMethodBuilder(typeof(PooledSequenceBuilder))]
    private static async ValueTask Flowing(Action<string?> report)
    {
        // Two waits, so the context must also survive from one resume into the next suspension.
        await Wait.NextFrame();
        await Wait.NextFrame();
        report(s_flowed.Value);
    }
}
