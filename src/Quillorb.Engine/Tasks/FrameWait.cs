namespace Quillorb.Engine.Tasks;

/// <summary>
/// A wait the scheduler polls once per frame. It never ends in the frame it was asked in; it completes (or
/// ends cancelled) only inside step 5, so whatever awaits it resumes there. A cancelled token is noticed
/// at the next step 5.
/// </summary>
internal abstract class FrameWait : IFrameWork
{
    private readonly TaskCompletionSource<bool> _completion = new();
    private readonly CancellationToken _token;
    private readonly bool _quietCancel;
    private CancellationTokenRegistration _registration;
    private volatile bool _cancelRequested;

    protected FrameWait(FrameScheduler scheduler, CancellationToken token, bool quietCancel)
    {
        AskedFrame = scheduler.Clock.FrameCount;
        _token = token;
        _quietCancel = quietCancel;
    }

    /// <summary>Frame count when the wait was asked for.</summary>
    protected long AskedFrame { get; }

    /// <summary>True when it completed normally, false when cancelled without throwing.</summary>
    public Task<bool> Task => _completion.Task;

    /// <summary>Queues the wait and hooks its token; call once, after construction.</summary>
    public Task<bool> Start(FrameScheduler scheduler)
    {
        if (_token.CanBeCanceled)
            _registration = _token.UnsafeRegister(static s => ((FrameWait)s!)._cancelRequested = true, this);
        scheduler.Add(this);
        return _completion.Task;
    }

    public bool Advance(FrameScheduler scheduler)
    {
        if (_cancelRequested || _token.IsCancellationRequested)
        {
            _registration.Dispose();
            if (_quietCancel)
                _completion.TrySetResult(false);
            else
                _completion.TrySetCanceled(_token);
            return true;
        }
        if (scheduler.Clock.FrameCount <= AskedFrame)
            return false;
        bool due;
        try
        {
            due = IsDue(scheduler);
        }
        catch (Exception e)
        {
            // A throwing condition ends the wait with its exception, for the awaiting sequence to handle.
            _registration.Dispose();
            _completion.TrySetException(e);
            return true;
        }
        if (!due)
            return false;
        _registration.Dispose();
        _completion.TrySetResult(true);
        return true;
    }

    /// <summary>Checked from the frame after the one the wait was asked in.</summary>
    protected abstract bool IsDue(FrameScheduler scheduler);
}
