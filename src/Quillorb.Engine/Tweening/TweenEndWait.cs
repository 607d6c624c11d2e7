using System.Threading.Tasks.Sources;
using Quillorb.Engine.Tasks;

namespace Quillorb.Engine.Tweening;

/// <summary>
/// The wait a kept tween hands out for <see cref="Tween.WhenEnded"/>: it ends where the tween dies and the
/// awaiting code resumes right there, as after a task set there; reused for the tween's next play.
/// </summary>
internal sealed class TweenEndWait : IValueTaskSource
{
    private short _version;
    private bool _armed;
    private bool _ended;
    private InlineContinuation _continuation;

    /// <summary>The value task for the play under way; one awaiter per play.</summary>
    internal ValueTask Arm()
    {
        _armed = true;
        return new ValueTask(this, _version);
    }

    /// <summary>The tween died: the awaiting code, if any, goes on now.</summary>
    internal void End()
    {
        if (!_armed || _ended)
            return;
        _ended = true;
        _continuation.Run();
    }

    public ValueTaskSourceStatus GetStatus(short token)
    {
        Check(token);
        return _ended ? ValueTaskSourceStatus.Succeeded : ValueTaskSourceStatus.Pending;
    }

    // Runs where the tween dies.
    public void OnCompleted(Action<object?> continuation, object? state, short token, ValueTaskSourceOnCompletedFlags flags)
    {
        Check(token);
        _continuation.Set(continuation, state, _ended, "A tween's end can be awaited once per play.");
    }

    public void GetResult(short token)
    {
        Check(token);
        if (!_ended)
            throw new InvalidOperationException("A tween's end was read before the tween died.");
        _version++;
        _armed = false;
        _ended = false;
    }

    private void Check(short token)
    {
        if (token != _version)
            throw new InvalidOperationException("This tween end was already awaited; its value task can be awaited once.");
    }
}
