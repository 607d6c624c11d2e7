using Quillorb.Engine.Hosting;

namespace Quillorb.Engine.UI;

/// <summary>
/// A list of listeners a UI control calls, in the order they were added. A listener that throws is
/// reported to the engine and the others still run. Listeners are runtime state: copies start with none.
/// </summary>
public sealed class UiEvent
{
    private readonly List<Action> _listeners = new();

    public void AddListener(Action listener) => _listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public int ListenerCount => _listeners.Count;

    /// <summary>Calls every listener (a snapshot: listeners added meanwhile wait for the next call).</summary>
    public void Invoke()
    {
        foreach (var l in _listeners.ToArray())
        {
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

    internal static void Report(Exception e)
    {
        if (EngineContext.CurrentOrNull is { } engine)
            engine.ReportException(e, "UI listener");
        else
            throw e;
    }
}
