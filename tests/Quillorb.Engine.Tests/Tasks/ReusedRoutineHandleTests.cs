/*
 * Plays routines on handles that are new, reused after a stop, or made ahead, and requires the
 * same order and frames from each. StartRoutine takes an optional handle; these tests show it used
 * again when it ended in an earlier frame on the same component, and passed over when it is
 * running, was stopped this frame or belongs to another component. Steps is the common script that
 * writes to _log, and Relative takes the start frame out so that plays on one host compare.
 * Repeating serves the byte counts.
 */
using System.Collections;
using Quillorb.Engine.Hosting;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Tasks;
using Quillorb.Engine.Time;

namespace Quillorb.Engine.Tests.Tasks;

/// <summary>A routine started again on its ended handle must run exactly as one started on a new handle.</summary>
[Collection(CountedAloneCollection.Name)]
public class ReusedRoutineHandleTests
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _log = new();
    private HookProbe _owner = null!;

    public ReusedRoutineHandleTests() => _host.Run(() => _owner = new GameObject("owner").AddComponent<HookProbe>());

    /// <summary>
    /// Goes through null yields, a nested routine and a timed wait, so a leftover of any of them on
    /// a reused handle would shift a line.
    /// </summary>
    private IEnumerator Steps(string name, int frames, float seconds)
    {
        _log.Add($"{name} start {GameTime.FrameCount}");
        for (var i = 0; i < frames; i++)
            yield return null;
        yield return Nested(name);
        yield return new WaitSeconds(seconds);
        _log.Add($"{name} end {GameTime.FrameCount}");
    }

    private IEnumerator Nested(string name)
    {
        yield return null;
        _log.Add($"{name} nested {GameTime.FrameCount}");
    }

    // Two lives of one routine kind, the second started on the first one's handle (or a new one), with a
    // new-handle routine started beside each so their order in the frame shows.
    private List<string> PlayTwoLives(bool reuse)
    {
        _log.Clear();
        RoutineHandle? first = null;
        _host.Run(() =>
        {
            first = _owner.StartRoutine(Steps("one", 2, 0.05f));
            _owner.StartRoutine(Steps("beside one", 1, 0.05f));
        });
        // Counted from its start, "one" resumes on frames 1 and 2, logs its nested line on 3 and
        // would end on 6, as 0.05 s is 3 frames; stopped after frame 4, it is in the middle of its
        // timed wait.
        _host.Step(4);
        _host.Run(() => _owner.StopRoutine(first));
        // One frame must pass, as a handle stopped in the same frame is not taken again.
        _host.Step();
        RoutineHandle? second = null;
        _host.Run(() =>
        {
            _owner.StartRoutine(Steps("beside two", 3, 0.02f));
            second = _owner.StartRoutine(Steps("two", 1, 0.1f), reuse ? first : null);
        });
        _host.Step(12);
        // Without this, a handle silently refused would make the two plays equal for the wrong
        // reason.
        Assert.Equal(reuse, ReferenceEquals(first, second));
        Assert.False(second!.IsRunning);
        return _log.Select(l => l.Replace(GameTime.FrameCount.ToString(), "now")).ToList();
    }

    [Fact]
    public void A_routine_on_its_ended_handle_plays_as_on_a_new_one()
    {
        var fresh = PlayTwoLives(reuse: false);
        var reused = PlayTwoLives(reuse: true);
        Assert.Equal(Relative(fresh), Relative(reused));
        Assert.Contains(reused, l => l.StartsWith("two end", StringComparison.Ordinal));
        Assert.DoesNotContain(reused, l => l.StartsWith("one end", StringComparison.Ordinal));
    }

    private static IEnumerable<string> Relative(List<string> log)
    {
        // Assumes a non-empty log whose lines all end in a frame. A play starting on frame 17
        // turns "two end 30" into "two end 13".
        var first = long.Parse(log[0].Split(' ')[^1]);
        return log.Select(l =>
        {
            var parts = l.Split(' ');
            parts[^1] = (long.Parse(parts[^1]) - first).ToString();
            return string.Join(' ', parts);
        });
    }

    [Fact]
    public void A_handle_stopped_this_frame_is_not_reused_so_no_routine_runs_twice_a_frame()
    {
        RoutineHandle? first = null, second = null;
        _host.Run(() => first = _owner.StartRoutine(Steps("one", 5, 0f)));
        _host.Step();
        _host.Run(() =>
        {
            _owner.StopRoutine(first);
            second = _owner.StartRoutine(Steps("two", 3, 0f), first);
        });
        Assert.NotSame(first, second);
        _log.Clear();
        _host.Step(5);
        // Started on frame 1: three null yields lead to frame 4, the nested one to 5, and a wait
        // of 0 seconds still takes a frame, to 6.
        Assert.Equal(new[] { "two nested 5", "two end 6" }, _log);
    }

    [Fact]
    public void Another_components_or_a_running_handle_is_never_taken()
    {
        HookProbe other = null!;
        RoutineHandle? running = null, foreign = null;
        _host.Run(() =>
        {
            other = new GameObject("other").AddComponent<HookProbe>();
            running = _owner.StartRoutine(Steps("running", 50, 0f));
            foreign = other.StartRoutine(Steps("foreign", 0, 0f));
        });
        _host.Step(5);
        // Ended already, so its owner is the one reason left to refuse it; "running" has 50 frames
        // to wait and is still going.
        Assert.False(foreign!.IsRunning);
        _host.Run(() =>
        {
            Assert.NotSame(running, _owner.StartRoutine(Steps("a", 1, 0f), running));
            Assert.NotSame(foreign, _owner.StartRoutine(Steps("b", 1, 0f), foreign));
        });
        Assert.True(running!.IsRunning);
    }

    [Fact]
    public void Restarting_a_kept_routine_on_its_handle_allocates_nothing()
    {
        var routine = new Repeating();
        RoutineHandle? handle = null;
        Action stop = () => _owner.StopRoutine(handle);
        Action start = () => handle = _owner.StartRoutine(routine, handle);
        // The first life makes the handle, as it is null then; the others settle it before
        // counting starts.
        for (var i = 0; i < 3; i++)
            Life();
        var kept = handle;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10; i++)
            Life();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Same(kept, handle);

        // Stopped a frame before it starts again, as a switched-off object's routine is.
        void Life()
        {
            _host.Run(start);
            _host.Step(2);
            _host.Run(stop);
            _host.Step();
        }
    }

    [Fact]
    public void A_routine_on_a_handle_made_ahead_plays_as_on_a_new_one_and_starting_it_allocates_nothing()
    {
        // On an owner made for it, as a copy made ahead is, beside a routine of another owner.
        List<string> Play(bool ahead)
        {
            _log.Clear();
            HookProbe copy = null!;
            RoutineHandle? kept = null, started = null;
            _host.Run(() =>
            {
                copy = new GameObject("copy").AddComponent<HookProbe>();
                if (ahead)
                    kept = copy.MakeRoutineHandleAhead();
            });
            _host.Step();
            _host.Run(() =>
            {
                _owner.StartRoutine(Steps("beside", 1, 0.02f));
                started = copy.StartRoutine(Steps("copy", 1, 0.1f), kept);
            });
            _host.Step(12);
            Assert.Equal(ahead, ReferenceEquals(kept, started));
            Assert.False(started!.IsRunning);
            // Made a list at once, because Relative reads _log lazily and the next play clears it.
            return Relative(_log).ToList();
        }
        Assert.Equal(Play(ahead: false), Play(ahead: true));

        var routine = new Repeating();
        HookProbe owner = null!;
        RoutineHandle? handle = null;
        _host.Run(() =>
        {
            owner = new GameObject("switched off").AddComponent<HookProbe>();
            // The handle is made while the object is switched off, when no routine could be
            // started on it.
            owner.GameObject.SetActive(false);
            handle = owner.MakeRoutineHandleAhead();
            owner.GameObject.SetActive(true);
        });
        // Starts at -1 so that a lambda that did not run cannot pass as zero bytes.
        var bytes = -1L;
        _host.Run(() =>
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            Assert.Same(handle, owner.StartRoutine(routine, handle));
            bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        });
        Assert.Equal(0, bytes);
    }

    /// <summary>
    /// Waits a frame for ever and holds no state, so one instance can be started again and again
    /// without a new enumerator.
    /// </summary>
    private sealed class Repeating : IEnumerator
    {
        public object? Current => null;

        public bool MoveNext() => true;

        public void Reset()
        {
        }
    }
}
