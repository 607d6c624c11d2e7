using System.Runtime.ExceptionServices;
using System.Threading.Tasks.Sources;

namespace Quillorb.Engine.Tasks;

/// <summary>
/// The wait behind every wait of <see cref="Wait"/> (delays, next-frame and condition waits; the task-returning
/// ones wrap it): never the frame it was asked in, ends only in step 5, a cancelled token noticed at the next
/// step 5; reused once it has been awaited, so a sequence awaiting frame after frame allocates nothing. The awaiting code resumes inside step 5 at once, as it does after a task set there. A value task
/// from it may be awaited once; after that its wait may already serve another caller, and the old value
/// task fails instead of reading the new one.
/// </summary>
internal sealed class PooledWait : IFrameWork, IValueTaskSource<bool>, IValueTaskSource
{
    private const int PoolLimit = 256;

    private FrameScheduler? _scheduler;
    private CancellationToken _token;
    private long _askedFrame;
    private double _due;
    private bool _nextFrame;
    private bool _unscaled;
    private bool _quietCancel;
    private bool _completed;
    private bool _cancelled;
    private short _version;
    private InlineContinuation _continuation;
    private Delegate? _condition;
    private object? _conditionState;
    private Func<Delegate, object?, bool>? _callCondition;
    private ExceptionDispatchInfo? _error;

    /// <summary>Queues a delay of <paramref name="seconds"/> (scaled or unscaled) from now.</summary>
    internal static PooledWait Delay(FrameScheduler scheduler, double seconds, bool unscaled, CancellationToken token, bool quietCancel)
    {
        var wait = Rent(scheduler, token, quietCancel);
        wait._unscaled = unscaled;
        wait._due = wait.Now() + seconds;
        scheduler.Add(wait);
        return wait;
    }

    /// <summary>Queues a wait that ends in the first step 5 of a later frame.</summary>
    internal static PooledWait NextFrame(FrameScheduler scheduler, CancellationToken token)
    {
        var wait = Rent(scheduler, token, quietCancel: false);
        wait._nextFrame = true;
        scheduler.Add(wait);
        return wait;
    }

    /// <summary>Queues a wait that ends once <paramref name="condition"/> holds, polled from the next frame on.</summary>
    internal static PooledWait Until<TState>(FrameScheduler scheduler, TState state, Func<TState, bool> condition, CancellationToken token)
    {
        var wait = Rent(scheduler, token, quietCancel: false);
        wait._condition = condition;
        wait._conditionState = state;
        wait._callCondition = ConditionCall<TState>.Invoke;
        scheduler.Add(wait);
        return wait;
    }

    /// <summary>Makes now the caller the first condition wait on a <typeparamref name="TState"/> would make.</summary>
    internal static void PrepareUntil<TState>() => GC.KeepAlive(ConditionCall<TState>.Invoke);

    // One cached caller per state type: the wait keeps the condition untyped and calls it without a closure.
    private static class ConditionCall<TState>
    {
        public static readonly Func<Delegate, object?, bool> Invoke =
            static (condition, state) => ((Func<TState, bool>)condition)((TState)state!);
    }

    /// <summary>The token of the current use, for the value task handed out for it.</summary>
    internal short Version => _version;

    /// <summary>Makes waits until <paramref name="count"/> are free in <paramref name="scheduler"/>'s pool.</summary>
    internal static void KeepFree(FrameScheduler scheduler, int count)
    {
        var pool = scheduler._waitPool;
        count = Math.Min(count, PoolLimit);
        while (pool.Count < count)
        {
            scheduler._waitsMade++;
            pool.Push(new PooledWait());
        }
        // Those in use come back too: handing them back must not grow the pool in play.
        pool.EnsureCapacity(Math.Min(scheduler._waitsMade, PoolLimit));
        // A wait asked for as another ends sits in the queue beside it until the drain compacts it.
        scheduler.KeepRoomFor(2 * count);
    }

    private static PooledWait Rent(FrameScheduler scheduler, CancellationToken token, bool quietCancel)
    {
        var wait = scheduler._waitPool.Count > 0 ? scheduler._waitPool.Pop() : Made(scheduler);
        wait._scheduler = scheduler;
        wait._token = token;
        wait._quietCancel = quietCancel;
        wait._askedFrame = scheduler.Clock.FrameCount;
        return wait;
    }

    private static PooledWait Made(FrameScheduler scheduler)
    {
        scheduler._waitsMade++;
        return new PooledWait();
    }

    private double Now() => _unscaled ? _scheduler!.Clock.UnscaledTimeSinceStart : _scheduler!.Clock.TimeSinceStart;

    bool IFrameWork.Advance(FrameScheduler scheduler)
    {
        if (_token.IsCancellationRequested)
        {
            Complete(cancelled: true);
            return true;
        }
        if (scheduler.Clock.FrameCount <= _askedFrame)
            return false;
        if (_condition is not null)
        {
            bool due;
            try
            {
                due = _callCondition!(_condition, _conditionState);
            }
            catch (Exception e)
            {
                // A throwing condition ends the wait with its exception, for the awaiting sequence to handle.
                _error = ExceptionDispatchInfo.Capture(e);
                Complete(cancelled: false);
                return true;
            }
            if (!due)
                return false;
        }
        else if (!_nextFrame && Now() + FrameScheduler.TimeEpsilon < _due)
            return false;
        Complete(cancelled: false);
        return true;
    }

    private void Complete(bool cancelled)
    {
        _completed = true;
        _cancelled = cancelled;
        _continuation.Run();
    }

    public ValueTaskSourceStatus GetStatus(short token)
    {
        Check(token);
        if (!_completed)
            return ValueTaskSourceStatus.Pending;
        if (_error is not null)
            return ValueTaskSourceStatus.Faulted;
        return _cancelled && !_quietCancel ? ValueTaskSourceStatus.Canceled : ValueTaskSourceStatus.Succeeded;
    }

    // The continuation runs where the wait ends (step 5, on the frame thread).
    public void OnCompleted(Action<object?> continuation, object? state, short token, ValueTaskSourceOnCompletedFlags flags)
    {
        Check(token);
        _continuation.Set(continuation, state, _completed, "A frame wait can be awaited once.");
    }

    public bool GetResult(short token)
    {
        Check(token);
        if (!_completed)
            throw new InvalidOperationException("A frame wait's result was read before it ended.");
        var cancelled = _cancelled;
        var quiet = _quietCancel;
        var ct = _token;
        var error = _error;
        Recycle();
        error?.Throw();
        if (cancelled && !quiet)
            throw new OperationCanceledException(ct);
        return !cancelled;
    }

    void IValueTaskSource.GetResult(short token) => GetResult(token);

    private void Check(short token)
    {
        if (token != _version)
            throw new InvalidOperationException("This frame wait was already awaited; its value task can be awaited once.");
    }

    private void Recycle()
    {
        var scheduler = _scheduler!;
        _version++;
        _scheduler = null;
        _token = default;
        _completed = false;
        _cancelled = false;
        _nextFrame = false;
        _unscaled = false;
        _quietCancel = false;
        _due = 0;
        _condition = null;
        _conditionState = null;
        _callCondition = null;
        _error = null;
        if (scheduler._waitPool.Count < PoolLimit)
            scheduler._waitPool.Push(this);
    }
}
