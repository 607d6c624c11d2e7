namespace Quillorb.Engine.Tasks;

/// <summary>Polls a condition once per frame, from the frame after it was asked for.</summary>
internal sealed class UntilWait<TState> : FrameWait
{
    private readonly TState _state;
    private readonly Func<TState, bool> _condition;

    public UntilWait(FrameScheduler scheduler, TState state, Func<TState, bool> condition, CancellationToken token)
        : base(scheduler, token, quietCancel: false)
    {
        _state = state;
        _condition = condition;
    }

    protected override bool IsDue(FrameScheduler scheduler) => _condition(_state);
}
