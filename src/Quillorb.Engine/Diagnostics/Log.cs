using System.Collections.Immutable;
using System.Globalization;
using System.Text;
using Quillorb.Engine.Storage;

namespace Quillorb.Engine.Diagnostics;

/// <summary>
/// The one engine log: each line goes to the console, to the log file set by <see cref="Configure"/>,
/// to the sinks added with <see cref="AddSink"/>, and to any <see cref="LogCapture"/> alive in the calling flow.
/// Safe to call from any thread.
/// </summary>
public static class Log
{
    private static readonly object s_gate = new();
    private static ImmutableArray<ILogSink> s_sinks = ImmutableArray<ILogSink>.Empty;
    private static readonly AsyncLocal<ImmutableArray<LogCapture>> s_captures = new();
    private static StreamWriter? s_file;
    private static string? s_filePath;
    private static long s_fileBytes;
    private static long s_maxFileBytes = FileRotation.DefaultMaxBytes;

    /// <summary>Whether lines are echoed to the console; on by default. Hosts and benches may turn it off.</summary>
    public static bool WriteToConsole { get; set; } = true;

    /// <summary>The log file currently written, or null when none is set.</summary>
    public static string? LogFilePath
    {
        get
        {
            lock (s_gate)
            {
                return s_filePath;
            }
        }
    }

    /// <summary>
    /// Called by the host at start-up. Lines from now on are appended to <paramref name="logFilePath"/>
    /// (its folder is created); null closes the current file and stops file logging.
    /// If the file cannot be opened, file logging stays off and a warning says why.
    /// Past <paramref name="maxFileBytes"/> the file is rotated (<see cref="FileRotation"/>), at start-up and
    /// while writing, so the log keeps the current and one previous file.
    /// </summary>
    public static void Configure(string? logFilePath, long maxFileBytes = FileRotation.DefaultMaxBytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxFileBytes);
        string? failure = null;
        lock (s_gate)
        {
            s_file?.Dispose();
            s_file = null;
            s_filePath = null;
            if (logFilePath is not null)
            {
                try
                {
                    var folder = Path.GetDirectoryName(Path.GetFullPath(logFilePath));
                    if (!string.IsNullOrEmpty(folder))
                    {
                        Directory.CreateDirectory(folder);
                    }

                    s_maxFileBytes = maxFileBytes;
                    FileRotation.RotateIfFull(logFilePath, maxFileBytes);
                    OpenFile(logFilePath);
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
                {
                    failure = $"Log file '{logFilePath}' could not be opened, logging to the console only: {ex.Message}";
                }
            }
        }

        if (failure is not null)
        {
            Warning(failure);
        }
    }

    /// <summary>Registers a sink for every line from every thread until <see cref="RemoveSink"/>.</summary>
    public static void AddSink(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        lock (s_gate)
        {
            s_sinks = s_sinks.Add(sink);
        }
    }

    /// <summary>Unregisters a sink added with <see cref="AddSink"/>; unknown sinks are ignored.</summary>
    public static void RemoveSink(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        lock (s_gate)
        {
            s_sinks = s_sinks.Remove(sink);
        }
    }

    /// <summary>Logs normal progress.</summary>
    public static void Info(string message) => Write(LogLevel.Info, message);

    /// <summary>Logs a problem the game recovers from.</summary>
    public static void Warning(string message) => Write(LogLevel.Warning, message);

    /// <summary>Logs a failure.</summary>
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Logs an exception at error level, with its stack trace, prefixed by <paramref name="context"/> when given.</summary>
    public static void Exception(Exception exception, string? context = null)
    {
        ArgumentNullException.ThrowIfNull(exception);
        Write(LogLevel.Error, context is null ? exception.ToString() : $"{context}: {exception}");
    }

    /// <summary>Writes one line at <paramref name="level"/> to every destination.</summary>
    public static void Write(LogLevel level, string message)
    {
        ArgumentNullException.ThrowIfNull(message);
        var line = $"[{level}] {message}";
        ImmutableArray<ILogSink> sinks;
        lock (s_gate)
        {
            sinks = s_sinks;
            if (WriteToConsole)
            {
                (level == LogLevel.Info ? Console.Out : Console.Error).WriteLine(line);
            }

            if (s_file is not null)
            {
                try
                {
                    // The timestamp is for people reading the file only; nothing reads it back.
                    var stamped = $"{DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture)} {line}";
                    var bytes = Encoding.UTF8.GetByteCount(stamped) + s_file.NewLine.Length;
                    if (s_fileBytes > 0 && s_fileBytes + bytes > s_maxFileBytes)
                        RotateOpenFile();
                    s_file?.WriteLine(stamped);
                    s_fileBytes += bytes;
                }
                catch (IOException)
                {
                    // A full disk must not take the game down with it.
                }
            }
        }

        foreach (var sink in sinks)
        {
            Deliver(sink, level, message);
        }

        var captures = s_captures.Value;
        if (!captures.IsDefault)
        {
            foreach (var capture in captures)
            {
                Deliver(capture, level, message);
            }
        }
    }

    // Under s_gate.
    private static void OpenFile(string path)
    {
        var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        s_file = new StreamWriter(stream) { AutoFlush = true };
        s_filePath = path;
        s_fileBytes = stream.Length;
    }

    // Under s_gate. When the move fails the same file is reopened and tried again after another limit's worth.
    private static void RotateOpenFile()
    {
        var path = s_filePath!;
        s_file!.Dispose();
        s_file = null;
        FileRotation.RotateIfFull(path, 0);
        try
        {
            OpenFile(path);
            s_fileBytes = 0;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            s_filePath = null;
        }
    }

    internal static void AttachCapture(LogCapture capture)
    {
        var current = s_captures.Value;
        s_captures.Value = (current.IsDefault ? ImmutableArray<LogCapture>.Empty : current).Add(capture);
    }

    internal static void DetachCapture(LogCapture capture)
    {
        var current = s_captures.Value;
        if (!current.IsDefault)
        {
            s_captures.Value = current.Remove(capture);
        }
    }

    private static void Deliver(ILogSink sink, LogLevel level, string message)
    {
        try
        {
            sink.Write(level, message);
        }
        catch (Exception)
        {
            // A faulty sink must not stop the log nor the code that logged.
        }
    }
}
