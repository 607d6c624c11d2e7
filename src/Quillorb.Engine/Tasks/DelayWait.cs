namespace Quillorb.Engine.Tasks;

/// <summary>Ends once scaled (or unscaled) time has moved on by the delay since it was asked for.</summary>
internal sealed class DelayWait : FrameWait
{
    private readonly double _due;
    private readonly bool _unscaled;

    public DelayWait(FrameScheduler scheduler, double seconds, bool unscaled, CancellationToken token, bool quietCancel)
        : base(scheduler, token, quietCancel)
    {
        _unscaled = unscaled;
        _due = Now(scheduler) + seconds;
    }

    protected override bool IsDue(FrameScheduler scheduler) => Now(scheduler) + FrameScheduler.TimeEpsilon >= _due;

    private double Now(FrameScheduler scheduler) => _unscaled ? scheduler.Clock.UnscaledTimeSinceStart : scheduler.Clock.TimeSinceStart;
}
