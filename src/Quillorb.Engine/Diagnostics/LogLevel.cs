namespace Quillorb.Engine.Diagnostics;

/// <summary>Severity of a line in the engine log.</summary>
public enum LogLevel
{
    /// <summary>Normal progress worth keeping in the log.</summary>
    Info,

    /// <summary>Something went wrong but the game carries on (a corrupt save moved aside, no audio device).</summary>
    Warning,

    /// <summary>A failure: an exception in scheduled work, a write that did not reach the disk.</summary>
    Error,
}
