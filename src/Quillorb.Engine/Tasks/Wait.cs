using Quillorb.Engine.Hosting;

namespace Quillorb.Engine.Tasks;

/// <summary>
/// Frame awaitables for async sequences, on the current engine's <see cref="FrameScheduler"/>. Every wait
/// ends inside step 5 and never in the frame it was asked in. A delay of d seconds ends in the first frame
/// after that one whose clock has moved on by d: at 60 frames a second, 0 ms and 1 ms take 1 frame,
/// 100 ms 6 frames, 0.5 s 30 frames. Delays are in scaled time (frozen at time scale 0) unless
/// <c>unscaled</c> is set. A wait whose token is cancelled ends with <see cref="OperationCanceledException"/>
/// at the next step 5 (at once if it was cancelled already); the <c>Try…</c> delays return false instead.
/// Delays and next-frame waits are value tasks over reused waits, so awaiting them allocates nothing: await
/// each one once (or turn it into a task with <c>AsTask</c>), never twice.
/// </summary>
public static class Wait
{
    private static readonly Func<Func<bool>, bool> s_invoke = static condition => condition();

    private static FrameScheduler Scheduler => EngineContext.Current.Scheduler;

    /// <summary>
    /// Makes reused waits ahead on the current engine until <paramref name="count"/> are free (at most 256), with
    /// room in the frame's queue for as many, so that many waits at once allocate nothing even the first time.
    /// </summary>
    public static void MakeAhead(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        PooledWait.KeepFree(Scheduler, count);
    }

    /// <summary>Waits <paramref name="milliseconds"/> whole milliseconds of scaled (or unscaled) time.</summary>
    public static ValueTask Milliseconds(int milliseconds, bool unscaled = false, CancellationToken ct = default)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(milliseconds);
        return Delay(milliseconds / 1000.0, unscaled, ct);
    }

    /// <summary>Waits <paramref name="seconds"/> of scaled (or unscaled) time.</summary>
    public static ValueTask Seconds(float seconds, bool unscaled = false, CancellationToken ct = default)
    {
        CheckSeconds(seconds);
        return Delay(seconds, unscaled, ct);
    }

    /// <summary>Like <see cref="Milliseconds"/>; true when the time passed, false (no exception) when cancelled.</summary>
    public static ValueTask<bool> TryMilliseconds(int milliseconds, CancellationToken ct, bool unscaled = false)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(milliseconds);
        return Delay(milliseconds / 1000.0, unscaled, ct, quietCancel: true);
    }

    /// <summary>Like <see cref="Seconds"/>; true when the time passed, false (no exception) when cancelled.</summary>
    public static ValueTask<bool> TrySeconds(float seconds, CancellationToken ct, bool unscaled = false)
    {
        CheckSeconds(seconds);
        return Delay(seconds, unscaled, ct, quietCancel: true);
    }

    /// <summary>Ends in step 5 of the next frame; never in the frame it was asked in.</summary>
    public static ValueTask NextFrame(CancellationToken ct = default)
    {
        if (ct.IsCancellationRequested)
            return ValueTask.FromCanceled(ct);
        var wait = PooledWait.NextFrame(Scheduler, ct);
        return new ValueTask(wait, wait.Version);
    }

    /// <summary>
    /// Ends once <paramref name="condition"/> holds, polled once per frame in step 5 from the next frame on;
    /// with <paramref name="checkNow"/> it is checked at once first (and the task is complete when it holds).
    /// An exception from the condition ends the wait with that exception.
    /// </summary>
    public static Task Until(Func<bool> condition, CancellationToken ct = default, bool checkNow = false)
    {
        ArgumentNullException.ThrowIfNull(condition);
        return Until(condition, s_invoke, ct, checkNow);
    }

    /// <summary>
    /// <see cref="Until(Func{bool}, CancellationToken, bool)"/> with a state passed to the condition, so a
    /// static lambda needs no closure.
    /// </summary>
    public static Task Until<TState>(TState state, Func<TState, bool> condition, CancellationToken ct = default, bool checkNow = false)
    {
        ArgumentNullException.ThrowIfNull(condition);
        return UntilReused(state, condition, ct, checkNow).AsTask();
    }

    /// <summary>
    /// <see cref="Until{TState}(TState, Func{TState, bool}, CancellationToken, bool)"/> as a value task over a
    /// reused wait, for sequences that wait on a condition many times a minute: await it once, never twice.
    /// </summary>
    public static ValueTask UntilReused<TState>(TState state, Func<TState, bool> condition, CancellationToken ct = default, bool checkNow = false)
    {
        ArgumentNullException.ThrowIfNull(condition);
        if (ct.IsCancellationRequested)
            return ValueTask.FromCanceled(ct);
        if (checkNow && condition(state))
            return ValueTask.CompletedTask;
        var wait = PooledWait.Until(Scheduler, state, condition, ct);
        return new ValueTask(wait, wait.Version);
    }

    private static ValueTask<bool> Delay(double seconds, bool unscaled, CancellationToken ct, bool quietCancel)
    {
        if (ct.IsCancellationRequested)
            return quietCancel ? new ValueTask<bool>(false) : ValueTask.FromCanceled<bool>(ct);
        var wait = PooledWait.Delay(Scheduler, seconds, unscaled, ct, quietCancel);
        return new ValueTask<bool>(wait, wait.Version);
    }

    private static ValueTask Delay(double seconds, bool unscaled, CancellationToken ct)
    {
        if (ct.IsCancellationRequested)
            return ValueTask.FromCanceled(ct);
        var wait = PooledWait.Delay(Scheduler, seconds, unscaled, ct, quietCancel: false);
        return new ValueTask(wait, wait.Version);
    }

    private static void CheckSeconds(float seconds)
    {
        if (!(seconds >= 0f) || float.IsPositiveInfinity(seconds))
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A delay must be a finite number of seconds, zero or more.");
    }
}
