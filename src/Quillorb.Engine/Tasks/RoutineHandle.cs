using System.Collections;
using Quillorb.Engine.Objects;

namespace Quillorb.Engine.Tasks;

/// <summary>
/// A running engine routine (an iterator started with <see cref="Component.StartRoutine"/>). It is advanced
/// in step 5 in start order. Yields: <c>null</c> (next frame), <see cref="WaitSeconds"/>,
/// <see cref="WaitSecondsUnscaled"/>, <see cref="WaitUntil"/>, a nested <see cref="IEnumerator"/> (run at
/// once, to its first yield; the outer one resumes as soon as it ends), a <see cref="RoutineHandle"/> (waits
/// until that routine ends) or a <see cref="Task"/> (waits until it completes). Any other yielded value is a
/// mistake: it is reported and ends the routine. An exception ends this routine only and is reported.
/// Stopping it disposes its iterators, so their <c>finally</c> blocks run.
/// </summary>
public sealed class RoutineHandle : IFrameWork
{
    private enum WaitKind { None, Frame, Scaled, Unscaled, Until, Routine, Task }

    private readonly FrameScheduler _scheduler;
    private IEnumerator _root;
    private IEnumerator _current;
    private Stack<IEnumerator>? _outer;
    private WaitKind _wait;
    private long _yieldFrame;
    private double _due;
    private Func<bool>? _condition;
    private RoutineHandle? _awaitedRoutine;
    private Task? _awaitedTask;
    private bool _stepping;
    // In the scheduler's list until an advance has returned done: a handle there must not be started again.
    private bool _queued;

    internal RoutineHandle(Component owner, IEnumerator routine, FrameScheduler scheduler)
    {
        Owner = owner;
        _root = routine;
        _current = routine;
        _scheduler = scheduler;
        IsRunning = true;
    }

    // Ended from the start, for a routine started on it later (see Component.MakeRoutineHandleAhead).
    internal RoutineHandle(Component owner, FrameScheduler scheduler)
    {
        Owner = owner;
        _root = s_none;
        _current = s_none;
        _scheduler = scheduler;
    }

    private static readonly IEnumerator s_none = Array.Empty<object>().GetEnumerator();

    /// <summary>The component that started the routine; it stops with it.</summary>
    public Component Owner { get; }

    /// <summary>False once the routine has finished, failed or been stopped.</summary>
    public bool IsRunning { get; private set; }

    internal FrameScheduler Scheduler => _scheduler;

    /// <summary>The first run, inside the start call: to the first yield.</summary>
    internal void RunFirst()
    {
        Step();
        if (!IsRunning)
            return;
        _queued = true;
        _scheduler.Add(this);
    }

    /// <summary>True when <paramref name="owner"/> may start a routine on this handle again: it is its own, ended and no longer queued.</summary>
    internal bool CanRestartFor(Component owner) => !IsRunning && !_queued && ReferenceEquals(Owner, owner);

    /// <summary>
    /// Makes the ended handle a handle of <paramref name="routine"/>, not yet run. Its end left no nested
    /// routine and no wait behind, and every wait sets its own frame and due time.
    /// </summary>
    internal void Renew(IEnumerator routine)
    {
        _root = routine;
        _current = routine;
        IsRunning = true;
    }

    /// <summary>Ends the routine where it stands.</summary>
    internal void Stop()
    {
        if (!IsRunning)
            return;
        IsRunning = false;
        Owner._routines?.Remove(this);
        if (!_stepping)
            DisposeAll();
    }

    bool IFrameWork.Advance(FrameScheduler scheduler)
    {
        _queued = AdvanceQueued();
        return !_queued;
    }

    // True while the routine stays in the scheduler's list.
    private bool AdvanceQueued()
    {
        if (!IsRunning)
            return false;
        bool over;
        try
        {
            over = IsWaitOver();
        }
        catch (Exception e)
        {
            Fail(e);
            return false;
        }
        if (over)
            Step();
        return IsRunning;
    }

    private bool IsWaitOver()
    {
        var clock = _scheduler.Clock;
        var later = clock.FrameCount > _yieldFrame;
        return _wait switch
        {
            WaitKind.Frame => later,
            WaitKind.Scaled => later && clock.TimeSinceStart + FrameScheduler.TimeEpsilon >= _due,
            WaitKind.Unscaled => later && clock.UnscaledTimeSinceStart + FrameScheduler.TimeEpsilon >= _due,
            WaitKind.Until => later && _condition!(),
            WaitKind.Routine => !_awaitedRoutine!.IsRunning,
            WaitKind.Task => _awaitedTask!.IsCompleted,
            _ => true,
        };
    }

    private void Step()
    {
        ClearWait();
        _stepping = true;
        try
        {
            while (true)
            {
                var moved = _current.MoveNext();
                if (!IsRunning)
                    break;
                if (!moved)
                {
                    if (_outer is not { Count: > 0 })
                    {
                        Finish();
                        break;
                    }
                    (_current as IDisposable)?.Dispose();
                    _current = _outer.Pop();
                    continue;
                }
                if (Suspend(_current.Current))
                    break;
            }
        }
        catch (Exception e)
        {
            Fail(e);
        }
        finally
        {
            _stepping = false;
        }
        if (!IsRunning)
            DisposeAll();
    }

    /// <summary>Takes a yielded value; true when the routine now waits, false to go on at once.</summary>
    private bool Suspend(object? yielded)
    {
        var clock = _scheduler.Clock;
        _yieldFrame = clock.FrameCount;
        switch (yielded)
        {
            case null:
                _wait = WaitKind.Frame;
                return true;
            case WaitSeconds w:
                _wait = WaitKind.Scaled;
                _due = clock.TimeSinceStart + w.Seconds;
                return true;
            case WaitSecondsUnscaled w:
                _wait = WaitKind.Unscaled;
                _due = clock.UnscaledTimeSinceStart + w.Seconds;
                return true;
            case WaitUntil w:
                _wait = WaitKind.Until;
                _condition = w.Condition;
                return true;
            case IEnumerator nested:
                (_outer ??= new Stack<IEnumerator>()).Push(_current);
                _current = nested;
                return false;
            case RoutineHandle other:
                if (ReferenceEquals(other, this))
                    throw new InvalidOperationException("A routine cannot wait for itself.");
                if (!other.IsRunning)
                    return false;
                _wait = WaitKind.Routine;
                _awaitedRoutine = other;
                return true;
            case Task task:
                if (task.IsCompleted)
                    return false;
                _wait = WaitKind.Task;
                _awaitedTask = task;
                return true;
            default:
                throw new InvalidOperationException(
                    $"A routine yielded a {yielded.GetType().Name}; yield null, WaitSeconds, WaitSecondsUnscaled, WaitUntil, an IEnumerator, a RoutineHandle or a Task.");
        }
    }

    private void ClearWait()
    {
        _wait = WaitKind.None;
        _condition = null;
        _awaitedRoutine = null;
        _awaitedTask = null;
    }

    private void Finish()
    {
        IsRunning = false;
        Owner._routines?.Remove(this);
    }

    private void Fail(Exception e)
    {
        Finish();
        _scheduler.Engine.ReportException(e, $"routine {_root.GetType().Name} on \"{Owner.DebugName}\"");
        if (!_stepping)
            DisposeAll();
    }

    private void DisposeAll()
    {
        ClearWait();
        DisposeQuietly(_current);
        while (_outer is { Count: > 0 })
            DisposeQuietly(_outer.Pop());
    }

    private void DisposeQuietly(IEnumerator iterator)
    {
        try
        {
            (iterator as IDisposable)?.Dispose();
        }
        catch (Exception e)
        {
            _scheduler.Engine.ReportException(e, $"stopping routine {_root.GetType().Name} on \"{Owner.DebugName}\"");
        }
    }
}
