/*
 * Exercises the static Log through its listeners: a LogCapture, which collects entries of its own
 * flow until disposed, and sinks or a log file, which serve the whole process. Since tests running
 * alongside may log too, the sink and file tests tag their lines with fresh GUIDs and look for
 * those. They also take back their sinks or restore the earlier file path in a finally block, so
 * that a failing check does not leave them in place for other tests.
 */
using Quillorb.Engine.Diagnostics;

namespace Quillorb.Engine.Tests.Diagnostics;

public class LogTests
{
    [Fact]
    public void Capture_records_levels_and_messages_in_order_until_disposed()
    {
        // Declared outside the using so that its entries can still be read after disposal.
        LogCapture capture;
        using (capture = new LogCapture())
        {
            Log.Info("one");
            Log.Warning("two");
            Log.Error("three");
        }

        Log.Info("after");

        Assert.Equal(
            [new LogEntry(LogLevel.Info, "one"), new LogEntry(LogLevel.Warning, "two"), new LogEntry(LogLevel.Error, "three")],
            capture.Entries);
    }

    [Fact]
    public void Entries_from_a_start_are_only_the_lines_after_it()
    {
        using var capture = new LogCapture();
        Log.Info("one");
        Log.Warning("two");

        Assert.Equal([new LogEntry(LogLevel.Info, "one"), new LogEntry(LogLevel.Warning, "two")], capture.EntriesFrom(0));
        Assert.Equal([new LogEntry(LogLevel.Warning, "two")], capture.EntriesFrom(1));
        Assert.Empty(capture.EntriesFrom(2));
        // A start at or past the end gives an empty list; only a negative one throws. A reader can
        // thus keep the count it last saw and ask from there, as the 2 below does once "three" is
        // logged.
        Assert.Empty(capture.EntriesFrom(5));

        Log.Error("three");

        Assert.Equal([new LogEntry(LogLevel.Error, "three")], capture.EntriesFrom(2));
        Assert.Throws<ArgumentOutOfRangeException>(() => capture.EntriesFrom(-1));
    }

    [Fact]
    public void Exception_is_an_error_with_context_and_exception_text()
    {
        using var capture = new LogCapture();

        Log.Exception(new InvalidOperationException("boom"), "while loading");

        var entry = Assert.Single(capture.Entries);
        Assert.Equal(LogLevel.Error, entry.Level);
        Assert.StartsWith("while loading: System.InvalidOperationException: boom", entry.Message);
    }

    [Fact]
    public async Task Capture_sees_its_own_flow_across_awaits_but_not_other_threads()
    {
        using var capture = new LogCapture();
        var marker = Guid.NewGuid().ToString();

        // The rest runs as a continuation, possibly on another pool thread, so the capture has to
        // follow the async flow and not the thread.
        await Task.Yield();
        Log.Info("mine " + marker);
        // A thread started without our flow stands for a test running in parallel.
        var other = new Thread(() => Log.Info("other " + marker));
        // Thread.Start hands the current execution context to the new thread, so the suppression
        // must surround Start. Without it the thread would inherit this flow and its line would be
        // captured.
        using (ExecutionContext.SuppressFlow())
        {
            other.Start();
        }

        // Waits until the other line is written; otherwise the check could pass merely because the
        // thread had not logged yet.
        other.Join();

        Assert.Equal(["mine " + marker], capture.MessagesAt(LogLevel.Info));
    }

    [Fact]
    public void Added_sink_receives_lines_and_a_throwing_sink_does_not_stop_the_log()
    {
        var marker = Guid.NewGuid().ToString();
        var throwing = new ThrowingSink();
        var sink = new ListSink();
        // Added ahead of the list sink, so that a sink called after the failing one is covered.
        Log.AddSink(throwing);
        Log.AddSink(sink);
        try
        {
            Log.Warning(marker);
        }
        finally
        {
            Log.RemoveSink(throwing);
            Log.RemoveSink(sink);
        }

        // Logged again after removal: a sink still registered would hold the marker twice and fail
        // the Single check.
        Log.Warning(marker);

        Assert.Single(sink.Lines, l => l == (LogLevel.Warning, marker));
    }

    [Fact]
    public void Configure_appends_level_and_message_to_the_file()
    {
        using var folder = new TempFolder();
        // The test does not create the "logs" folder itself, so logging has to cope with a missing
        // directory.
        var path = Path.Combine(folder.Path, "logs", "game.log");
        var marker = Guid.NewGuid().ToString();
        var previous = Log.LogFilePath;
        Log.Configure(path);
        try
        {
            Log.Warning(marker);
        }
        finally
        {
            Log.Configure(previous);
        }

        var line = Assert.Single(File.ReadAllLines(path), l => l.Contains(marker, StringComparison.Ordinal));
        Assert.EndsWith($"[Warning] {marker}", line);
    }

    [Fact]
    public void The_file_is_rotated_at_start_up_and_while_writing_keeping_the_current_and_one_previous_file()
    {
        using var folder = new TempFolder();
        var path = folder.File("game.log");
        // 3000 bytes exceed the limit of 2000, so Configure must move this file to ".1" at once,
        // replacing "oldest".
        File.WriteAllText(path, new string('x', 3000));
        File.WriteAllText(path + ".1", "oldest");
        // Each marker has 3 + 1 + 32 = 36 characters, so 60 of them take at least 2160 bytes. That
        // is more than one file of 2000 holds, which forces a rotation while writing.
        var markers = Enumerable.Range(0, 60).Select(i => $"{i:D3}-{Guid.NewGuid():N}").ToArray();
        var previous = Log.LogFilePath;
        Log.Configure(path, maxFileBytes: 2000);
        try
        {
            Assert.Equal(new string('x', 3000), File.ReadAllText(path + ".1"));
            foreach (var marker in markers)
                Log.Info(marker);
        }
        finally
        {
            Log.Configure(previous);
        }

        Assert.Equal(["game.log", "game.log.1"], folder.FileNames());
        // Lines of tests running alongside may land here too, so only bounds and order are checked.
        Assert.InRange(new FileInfo(path).Length, 1, 2000);
        Assert.InRange(new FileInfo(path + ".1").Length, 1, 2000);
        var current = File.ReadAllText(path);
        var older = File.ReadAllText(path + ".1");
        Assert.Contains(markers[^1], current);
        // The newest marker missing from the current file must be in the previous one, so no line
        // was lost at the last switch.
        Assert.Contains(markers.Last(m => !current.Contains(m)), older);
    }

    private sealed class ThrowingSink : ILogSink
    {
        public void Write(LogLevel level, string message) => throw new InvalidOperationException("bad sink");
    }

    private sealed class ListSink : ILogSink
    {
        /// <summary>
        /// Log lines may arrive from tests on other threads, so adding and reading share this lock,
        /// and readers get a copy that a later Write cannot change while they enumerate it.
        /// </summary>
        private readonly object _gate = new();
        private readonly List<(LogLevel, string)> _lines = [];

        public IReadOnlyList<(LogLevel, string)> Lines
        {
            get
            {
                lock (_gate)
                {
                    return _lines.ToArray();
                }
            }
        }

        public void Write(LogLevel level, string message)
        {
            lock (_gate)
            {
                _lines.Add((level, message));
            }
        }
    }
}
