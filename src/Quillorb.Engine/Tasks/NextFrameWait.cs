namespace Quillorb.Engine.Tasks;

/// <summary>Ends in the first step 5 of a later frame.</summary>
internal sealed class NextFrameWait : FrameWait
{
    public NextFrameWait(FrameScheduler scheduler, CancellationToken token)
        : base(scheduler, token, quietCancel: false)
    {
    }

    protected override bool IsDue(FrameScheduler scheduler) => true;
}
