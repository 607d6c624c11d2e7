namespace Code.Audio;

/// <summary>A handle that runs its action on every <see cref="Dispose"/>, so its holder disposes it once.</summary>
public sealed class DisposableAction : IDisposable
{
    private readonly Action _action;

    public DisposableAction(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _action = action;
    }

    public void Dispose() => _action();
}
