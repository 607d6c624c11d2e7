namespace Quillorb.Engine.Tasks;

/// <summary>A continuation posted to the frame context; pooled so posting does not allocate in steady state.</summary>
internal sealed class PostedCallback : IFrameWork
{
    public SendOrPostCallback? Callback;
    public object? State;

    public bool Advance(FrameScheduler scheduler)
    {
        var callback = Callback!;
        var state = State;
        Callback = null;
        State = null;
        scheduler.ReturnToPool(this);
        callback(state);
        return true;
    }
}
