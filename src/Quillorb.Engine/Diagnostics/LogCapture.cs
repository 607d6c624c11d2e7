namespace Quillorb.Engine.Diagnostics;

/// <summary>
/// Records the lines logged in the flow that created it (this thread and the awaits and tasks started from it)
/// until disposed, so tests running in parallel each see only their own lines.
/// Create it in the test method itself, e.g. <c>using var log = new LogCapture();</c>.
/// </summary>
public sealed class LogCapture : ILogSink, IDisposable
{
    private readonly object _gate = new();
    private readonly List<LogEntry> _entries = [];
    private bool _disposed;

    /// <summary>Starts recording at once.</summary>
    public LogCapture()
    {
        Log.AttachCapture(this);
    }

    /// <summary>A copy of the lines recorded so far, in the order they were logged.</summary>
    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (_gate)
            {
                return _entries.ToArray();
            }
        }
    }

    /// <summary>
    /// A copy of the lines recorded after the first <paramref name="start"/>, in order; empty, without copying,
    /// when nothing new was logged. A reader that polls every frame copies only what is new, not the whole record.
    /// </summary>
    public IReadOnlyList<LogEntry> EntriesFrom(int start)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(start);
        lock (_gate)
        {
            if (start >= _entries.Count)
            {
                return [];
            }

            return _entries.GetRange(start, _entries.Count - start).ToArray();
        }
    }

    /// <summary>The recorded lines of one level, in order.</summary>
    public IReadOnlyList<string> MessagesAt(LogLevel level) =>
        Entries.Where(e => e.Level == level).Select(e => e.Message).ToArray();

    /// <inheritdoc />
    public void Write(LogLevel level, string message)
    {
        lock (_gate)
        {
            if (!_disposed)
            {
                _entries.Add(new LogEntry(level, message));
            }
        }
    }

    /// <summary>Stops recording; the lines recorded stay readable.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
        }

        Log.DetachCapture(this);
    }
}
