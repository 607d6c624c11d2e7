namespace Quillorb.Engine.Diagnostics;

/// <summary>Receives every line written to <see cref="Log"/> while it is registered.</summary>
public interface ILogSink
{
    /// <summary>
    /// Called once per line, on the thread that logged it, after the console and file have been written.
    /// An exception thrown here is swallowed so one bad sink cannot stop the log.
    /// </summary>
    void Write(LogLevel level, string message);
}
