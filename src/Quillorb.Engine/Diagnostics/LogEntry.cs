namespace Quillorb.Engine.Diagnostics;

/// <summary>One line recorded by a <see cref="LogCapture"/>.</summary>
/// <param name="Level">The level it was logged at.</param>
/// <param name="Message">The message as given, without the level prefix.</param>
public readonly record struct LogEntry(LogLevel Level, string Message);
