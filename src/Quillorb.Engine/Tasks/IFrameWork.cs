namespace Quillorb.Engine.Tasks;

/// <summary>One piece of pending work the scheduler looks at once per frame, in registration order.</summary>
internal interface IFrameWork
{
    /// <summary>Called in step 5; returns true when the work is finished and can be dropped.</summary>
    bool Advance(FrameScheduler scheduler);
}
