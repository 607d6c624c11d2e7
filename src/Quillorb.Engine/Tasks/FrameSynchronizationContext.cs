namespace Quillorb.Engine.Tasks;

/// <summary>
/// The single-threaded synchronization context of the frame loop. The engine installs it while frames run,
/// so an <c>await</c> in game code resumes on the main thread inside step 5: continuations posted here are
/// queued on the <see cref="FrameScheduler"/> (posted while it drains: next frame).
/// </summary>
public sealed class FrameSynchronizationContext : SynchronizationContext
{
    private readonly FrameScheduler _scheduler;

    internal FrameSynchronizationContext(FrameScheduler scheduler) => _scheduler = scheduler;

    /// <summary>Queues <paramref name="d"/> for the scheduler's next drain; safe from any thread.</summary>
    public override void Post(SendOrPostCallback d, object? state)
    {
        ArgumentNullException.ThrowIfNull(d);
        _scheduler.Post(d, state);
    }

    /// <summary>Runs <paramref name="d"/> at once on the main thread; from another thread this is not supported.</summary>
    public override void Send(SendOrPostCallback d, object? state)
    {
        ArgumentNullException.ThrowIfNull(d);
        if (!_scheduler.IsOwnerThread)
            throw new NotSupportedException("The frame loop cannot wait for another thread; post instead.");
        d(state);
    }

    // The same instance, so awaits that captured it see it as current again and resume inline.
    public override SynchronizationContext CreateCopy() => this;
}
