/*
 * Keeps listeners in the order they were added and passes each the same value, looping over a
 * snapshot rather than the live list, with failures handled by the non-generic event's reporter.
 */
using Quillorb.Engine.Objects;

namespace Quillorb.Engine.UI;

/// <summary>A list of listeners taking a value (a toggle's state, a slider's value); see <see cref="UiEvent"/>.</summary>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> _listeners = new();
    private ListSnapshot<Action<T>> _snapshot;

    public void AddListener(Action<T> listener)
    {
        _listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));
        _snapshot.KeepRoom(_listeners.Count);
    }

    /// <summary>
    /// Drops only the first equal entry, so a listener added twice still runs once per call; an
    /// unknown one changes nothing.
    /// </summary>
    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public int ListenerCount => _listeners.Count;

    /// <summary>Calls every listener with <paramref name="value"/>.</summary>
    public void Invoke(T value)
    {
        var listeners = _snapshot.Take(_listeners, out var count);
        try
        {
            for (var i = 0; i < count; i++)
            {
                var l = listeners[i];
                try
                {
                    l(value);
                }
                catch (Exception e)
                {
                    // With no current engine this rethrows, which ends the loop and skips the
                    // remaining listeners.
                    UiEvent.Report(e);
                }
            }
        }
        finally
        {
            // Runs even when the reporter rethrows, so the taken snapshot is handed back on every
            // path.
            _snapshot.Return(listeners, count);
        }
    }
}
