namespace Quillorb.Engine.Tasks;

/// <summary>
/// The one continuation a reused frame wait holds, run where the wait ends whatever context the awaiting
/// code captured: posting to the frame's context would move the resumption a frame later.
/// </summary>
internal struct InlineContinuation
{
    private Action<object?>? _continuation;
    private object? _state;

    /// <summary>Runs <paramref name="continuation"/> at once when the wait has <paramref name="ended"/>, else keeps it for <see cref="Run"/>.</summary>
    internal void Set(Action<object?> continuation, object? state, bool ended, string awaitedTwice)
    {
        if (_continuation is not null)
            throw new InvalidOperationException(awaitedTwice);
        if (ended)
        {
            continuation(state);
            return;
        }
        _continuation = continuation;
        _state = state;
    }

    /// <summary>The wait ended: runs the kept continuation, if any, and lets it go.</summary>
    internal void Run()
    {
        var continuation = _continuation;
        if (continuation is null)
            return;
        var state = _state;
        _continuation = null;
        _state = null;
        continuation(state);
    }
}
