/*
 * Pins down how routines started on a component run: which frame each kind of yield resumes on,
 * what ends a routine, and how failures are reported. The tests start iterators inside _host.Run,
 * advance frames with _host.Step and compare _log, whose lines carry the frame after an @ sign
 * where timing matters. A routine's first part runs inside StartRoutine itself, so lines with
 * frame 0 appear before any step. Stopping disposes the iterators, which shows in the lines
 * written by their finally blocks.
 */
using System.Collections;
using Quillorb.Engine.Hosting;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Tasks;
using Quillorb.Engine.Time;
using Quillorb.Tests;

namespace Quillorb.Engine.Tests.Tasks;

/// <summary>
/// xUnit does not run the classes of one collection in parallel with each other; this class
/// measures allocation, as others in the collection do.
/// </summary>
[Collection(CountedAloneCollection.Name)]
public class RoutineTests
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _log = new();
    private HookProbe _owner = null!;

    public RoutineTests() => _host.Run(() => _owner = new GameObject("owner").AddComponent<HookProbe>());

    /// <summary>
    /// Never ends by itself, so its "finally" line can appear just when something disposes it: a
    /// stop, or the end of its owner.
    /// </summary>
    private IEnumerator Ticker(string name)
    {
        try
        {
            while (true)
            {
                _log.Add($"{name}@{GameTime.FrameCount}");
                yield return null;
            }
        }
        finally
        {
            _log.Add($"{name} finally");
        }
    }

    [Fact]
    public void The_first_run_is_synchronous_and_each_null_yield_waits_one_frame()
    {
        RoutineHandle? handle = null;
        _host.Run(() =>
        {
            handle = _owner.StartRoutine(Ticker("t"));
            // Checked inside Run, before any step, to show that StartRoutine itself ran the first
            // part.
            Assert.Equal(new[] { "t@0" }, _log);
        });
        _host.Step(2);
        Assert.Equal(new[] { "t@0", "t@1", "t@2" }, _log);
        Assert.True(handle!.IsRunning);
    }

    [Theory]
    [InlineData(0f, 1)]
    [InlineData(0.25f, 15)]
    [InlineData(0.5f, 30)]
    public void Wait_seconds_is_scaled_time_in_whole_frames(float seconds, int frames)
    {
        _host.Run(() => _owner.StartRoutine(Waiter(new WaitSeconds(seconds))));
        // One frame short of the expected end: 0.25 s is 15 frames, so nothing may resume by 14. A
        // wait of 0 seconds still takes one frame, so for it this steps none.
        _host.Step(frames - 1);
        Assert.Equal(new[] { "asked@0" }, _log);
        _host.Step();
        Assert.Equal(new[] { "asked@0", $"resumed@{frames}" }, _log);
    }

    private IEnumerator Waiter(object instruction)
    {
        _log.Add($"asked@{GameTime.FrameCount}");
        yield return instruction;
        _log.Add($"resumed@{GameTime.FrameCount}");
    }

    [Fact]
    public void Scaled_waits_freeze_at_time_scale_zero_and_unscaled_ones_run()
    {
        var scaled = new List<string>();
        _host.Run(() =>
        {
            GameTime.TimeScale = 0f;
            _owner.StartRoutine(Waiter(new WaitSeconds(0.1f)));
            _owner.StartRoutine(Waiter(new WaitSecondsUnscaled(0.1f)));
        });
        _host.Step(60);
        // 0.1 s is 6 frames of unscaled time; the scaled wait has gained nothing after 60 frames,
        // so a single resume is logged.
        Assert.Equal(new[] { "asked@0", "asked@0", "resumed@6" }, _log);
    }

    [Fact]
    public void Wait_until_polls_from_the_next_frame()
    {
        var polls = 0;
        var open = false;
        _host.Run(() => _owner.StartRoutine(Waiter(new WaitUntil(() => { polls++; return open; }))));
        // The condition is not asked at the yield; from then on it is asked once a frame, so three
        // steps give three polls.
        Assert.Equal(0, polls);
        _host.Step(3);
        Assert.Equal(3, polls);
        open = true;
        _host.Step();
        Assert.Equal(new[] { "asked@0", "resumed@4" }, _log);
    }

    [Fact]
    public void A_nested_routine_runs_at_once_and_the_outer_one_resumes_when_it_ends()
    {
        _host.Run(() =>
        {
            _owner.StartRoutine(Outer());
            Assert.Equal(new[] { "outer start@0", "inner start@0" }, _log);
        });
        _host.Step(3);
        // Inner ends on frame 1 and Outer goes on in that same frame; just its own null yield
        // moves it to frame 2.
        Assert.Equal(new[] { "outer start@0", "inner start@0", "inner end@1", "outer end@1", "outer after@2" }, _log);

        IEnumerator Outer()
        {
            _log.Add($"outer start@{GameTime.FrameCount}");
            yield return Inner();
            _log.Add($"outer end@{GameTime.FrameCount}");
            yield return null;
            _log.Add($"outer after@{GameTime.FrameCount}");
        }

        IEnumerator Inner()
        {
            _log.Add($"inner start@{GameTime.FrameCount}");
            yield return null;
            _log.Add($"inner end@{GameTime.FrameCount}");
        }
    }

    [Fact]
    public void Yielding_a_handle_or_a_task_waits_for_it_to_end()
    {
        var source = new TaskCompletionSource();
        _host.Run(() =>
        {
            var first = _owner.StartRoutine(Waiter(new WaitSeconds(0.05f)));
            // Started second, so on frame 3 the waited-for routine has ended before this one is
            // looked at, and both lines carry that frame.
            _owner.StartRoutine(Then(first, source.Task));
        });
        _host.Step(5);
        // The awaited routine was started first, so its end is seen in the same step 5.
        Assert.Equal(new[] { "asked@0", "resumed@3", "after routine@3" }, _log);
        // Completed between steps 5 and 6, outside any frame; the waiting routine notices on its
        // next turn, frame 6.
        source.SetResult();
        _host.Step();
        Assert.Equal("after task@6", _log[^1]);

        IEnumerator Then(RoutineHandle other, Task task)
        {
            yield return other;
            _log.Add($"after routine@{GameTime.FrameCount}");
            yield return task;
            _log.Add($"after task@{GameTime.FrameCount}");
        }
    }

    [Fact]
    public void Stopping_by_handle_ends_only_that_routine_and_runs_its_finally_blocks()
    {
        RoutineHandle? a = null;
        _host.Run(() =>
        {
            a = _owner.StartRoutine(Ticker("a"));
            _owner.StartRoutine(Ticker("b"));
        });
        _host.Step();
        _host.Run(() => _owner.StopRoutine(a));
        _host.Step();

        Assert.False(a!.IsRunning);
        // The stop writes "a finally" at once, between frames 1 and 2, and b goes on undisturbed.
        Assert.Equal(new[] { "a@0", "b@0", "a@1", "b@1", "a finally", "b@2" }, _log);
    }

    [Fact]
    public void A_routine_can_stop_itself_and_a_nested_stop_disposes_every_level()
    {
        RoutineHandle? handle = null;
        _host.Run(() => handle = _owner.StartRoutine(Outer()));
        _host.Step(3);
        Assert.Equal(new[] { "inner finally", "outer finally" }, _log);
        Assert.False(handle!.IsRunning);

        IEnumerator Outer()
        {
            try
            {
                yield return Inner();
            }
            finally
            {
                _log.Add("outer finally");
            }
        }

        IEnumerator Inner()
        {
            try
            {
                // Needed first: during the start, handle is still null, as StartRoutine has not
                // returned yet.
                yield return null;
                // The stop cannot break off code that is running. The body goes on to the next
                // yield, and from there it is not resumed; the finally blocks then run from the
                // inner level outwards.
                _owner.StopRoutine(handle);
                yield return null;
                _log.Add("not reached");
            }
            finally
            {
                _log.Add("inner finally");
            }
        }
    }

    [Theory]
    [InlineData("destroy", 2)]           // destroy is deferred to the end of the frame
    [InlineData("destroy component", 2)]
    [InlineData("destroy immediate", 1)]
    [InlineData("deactivate", 1)]
    [InlineData("deactivate parent", 1)]
    public void Routines_stop_when_the_owner_is_destroyed_or_its_object_deactivated(string how, int lastFrame)
    {
        GameObject? parent = null;
        RoutineHandle? handle = null;
        _host.Run(() =>
        {
            parent = new GameObject("parent");
            // Makes the owner a child, so switching off the parent reaches it through the
            // hierarchy.
            _owner.Transform.SetParent(parent.Transform);
            handle = _owner.StartRoutine(Ticker("t"));
        });
        _host.Step();
        _host.Run(() =>
        {
            // There is no default: an unknown word would leave the routine running and fail the
            // IsRunning check below.
            switch (how)
            {
                case "destroy": GameObject.Destroy(_owner.GameObject); break;
                case "destroy component": GameObject.Destroy(_owner); break;
                case "destroy immediate": GameObject.DestroyImmediate(_owner.GameObject); break;
                case "deactivate": _owner.GameObject.SetActive(false); break;
                case "deactivate parent": parent!.SetActive(false); break;
            }
        });
        _host.Step(3);

        Assert.False(handle!.IsRunning);
        // For lastFrame 1 this is t@0, t@1, t finally; for 2, t@2 comes before the finally. Three
        // steps leave room for a tick too many to show.
        var expected = Enumerable.Range(0, lastFrame + 1).Select(f => $"t@{f}").Append("t finally");
        Assert.Equal(expected, _log);
    }

    [Fact]
    public void Disabling_the_component_does_not_stop_its_routines()
    {
        _host.Run(() =>
        {
            _owner.StartRoutine(Ticker("t"));
            _owner.Enabled = false;
        });
        _host.Step(2);
        Assert.Equal(new[] { "t@0", "t@1", "t@2" }, _log);
    }

    [Fact]
    public void Stop_all_ends_every_routine_of_the_component()
    {
        RoutineHandle? a = null, b = null;
        _host.Run(() =>
        {
            a = _owner.StartRoutine(Ticker("a"));
            b = _owner.StartRoutine(Ticker("b"));
            _owner.StopAllRoutines();
        });
        _host.Step();
        Assert.False(a!.IsRunning || b!.IsRunning);
        // The stop comes before any step, so each routine ran just its first part, and the finally
        // blocks run in start order.
        Assert.Equal(new[] { "a@0", "b@0", "a finally", "b finally" }, _log);
    }

    // The first routine's finally stops the rest from inside the stop and starts a routine of its own.
    private IEnumerator StopsTheRestWhenStopped(Func<RoutineHandle> startDuringStop)
    {
        try
        {
            while (true)
                yield return null;
        }
        finally
        {
            _log.Add("first finally");
            // A stop within a stop: it must end the others here, and the outer stop must then pass
            // over them. The new routine starts after it, so neither stop may take it along.
            _owner.StopAllRoutines();
            startDuringStop();
        }
    }

    [Fact]
    public void Stop_all_from_inside_a_stop_ends_the_rest_once_and_a_routine_started_meanwhile_keeps_running()
    {
        RoutineHandle? late = null;
        RoutineHandle[] handles = [];
        _host.Run(() =>
        {
            // A stop before, so this one walks the kept copy.
            for (var i = 0; i < 3; i++)
                _owner.StartRoutine(Ticker("earlier"));
            _owner.StopAllRoutines();
            handles =
            [
                _owner.StartRoutine(StopsTheRestWhenStopped(() => late = _owner.StartRoutine(Ticker("late")))),
                _owner.StartRoutine(Ticker("b")),
                _owner.StartRoutine(Ticker("c")),
            ];
            _log.Clear();
            _owner.StopAllRoutines();
        });
        // b and c end inside the first routine's finally, once each, and "late" runs its first
        // part on frame 0 after them.
        Assert.Equal(["first finally", "b finally", "c finally", "late@0"], _log);
        Assert.All(handles, h => Assert.False(h.IsRunning));
        _host.Step();
        Assert.True(late!.IsRunning);
        Assert.Equal("late@1", _log[^1]);

        // The copy kept for the next stop holds nothing of this one and walks the list as it is then.
        _log.Clear();
        _host.Run(() =>
        {
            _owner.StartRoutine(Ticker("d"));
            _owner.StopAllRoutines();
        });
        // "late" is still running from before and was started earlier than d, so its finally comes
        // first.
        Assert.Equal(["d@1", "late finally", "d finally"], _log);
    }

    [Fact]
    public void Stopping_all_routines_again_allocates_nothing()
    {
        long bytes = -1;
        // Made before measuring, since turning the method into a delegate allocates.
        Action stopAll = _owner.StopAllRoutines;
        _host.Run(() =>
        {
            _owner.StartRoutine(Idle());
            _owner.StartRoutine(Idle());
            // The first stop bears the one-time cost, with as many routines as the measured one
            // stops.
            _owner.StopAllRoutines();
            var a = _owner.StartRoutine(Idle());
            var b = _owner.StartRoutine(Idle());
            bytes = Allocated.By(stopAll);
            Assert.False(a.IsRunning || b.IsRunning);
        });
        Assert.Equal(0, bytes);

        static IEnumerator Idle()
        {
            while (true)
                yield return null;
        }
    }

    [Fact]
    public void An_exception_ends_that_routine_only_and_is_reported()
    {
        _host.ThrowOnException = false;
        RoutineHandle? failing = null;
        _host.Run(() =>
        {
            failing = _owner.StartRoutine(Failing());
            _owner.StartRoutine(Ticker("t"));
        });
        _host.Step(2);

        Assert.False(failing!.IsRunning);
        var report = Assert.Single(_host.Exceptions);
        Assert.StartsWith("routine", report.Where);
        Assert.Equal(new[] { "t@0", "t@1", "t@2" }, _log);

        static IEnumerator Failing()
        {
            // Lets the start succeed, so the throw happens on frame 1 within a step, next to the
            // ticker that must go on.
            yield return null;
            throw new InvalidOperationException("routine failed");
        }
    }

    [Fact]
    public void Yielding_something_unknown_is_reported_and_ends_the_routine()
    {
        _host.ThrowOnException = false;
        RoutineHandle? handle = null;
        _host.Run(() => handle = _owner.StartRoutine(Odd()));
        // No step is needed: the yield of 5 happens in the first part, so the routine has ended
        // and been reported when StartRoutine returns.
        Assert.False(handle!.IsRunning);
        Assert.Contains("Int32", Assert.Single(_host.Exceptions).Message);

        static IEnumerator Odd()
        {
            yield return 5;
        }
    }

    [Fact]
    public void Misuse_fails_in_the_call()
    {
        _host.Run(() =>
        {
            var other = new GameObject("other").AddComponent<HookProbe>();
            var handle = other.StartRoutine(Ticker("t"));
            Assert.Throws<ArgumentException>(() => _owner.StopRoutine(handle));
            Assert.Throws<ArgumentNullException>(() => _owner.StartRoutine(null!));

            // Switched off last, so the calls above fail over their arguments and not over an
            // inactive object.
            _owner.GameObject.SetActive(false);
            Assert.Throws<InvalidOperationException>(() => _owner.StartRoutine(Ticker("u")));
        });
    }
}
