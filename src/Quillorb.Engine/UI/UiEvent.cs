using Quillorb.Engine.Hosting;
using Quillorb.Engine.Objects;

namespace Quillorb.Engine.UI;

/// <summary>
/// A list of listeners a UI control calls, in the order they were added. A listener that throws is
/// reported to the engine and the others still run. Listeners are runtime state: copies start with none.
/// </summary>
public sealed class UiEvent
{
    private readonly List<Action> _listeners = new();
    private ListSnapshot<Action> _snapshot;

    // Listeners are added as a screen is set up, so the first click, in play, makes no snapshot.
    public void AddListener(Action listener)
    {
        _listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));
        _snapshot.KeepRoom(_listeners.Count);
    }

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public int ListenerCount => _listeners.Count;

    /// <summary>Calls every listener (a snapshot: listeners added meanwhile wait for the next call).</summary>
    public void Invoke()
    {
        var listeners = _snapshot.Take(_listeners, out var count);
        try
        {
            for (var i = 0; i < count; i++)
            {
                var l = listeners[i];
                try
                {
                    l();
                }
                catch (Exception e)
                {
                    Report(e);
                }
            }
        }
        finally
        {
            _snapshot.Return(listeners, count);
        }
    }

    internal static void Report(Exception e)
    {
        if (EngineContext.CurrentOrNull is { } engine)
            engine.ReportException(e, "UI listener");
        else
            throw e;
    }
}
