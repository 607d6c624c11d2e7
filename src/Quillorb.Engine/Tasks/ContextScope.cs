namespace Quillorb.Engine.Tasks;

/// <summary>Restores the synchronization context that was current before the frame context was installed.</summary>
internal readonly struct ContextScope : IDisposable
{
    private readonly SynchronizationContext? _previous;

    internal ContextScope(SynchronizationContext? previous) => _previous = previous;

    public void Dispose() => SynchronizationContext.SetSynchronizationContext(_previous);
}
