/*
 * Checks file-backed analytics by parsing back the lines it wrote, and a haptics recorder by
 * reading its counters. The analytics tests write real files under the system temp folder and pass
 * the clock in as a lambda. Each deletes its folder as the last step, so a failed assertion leaves
 * the files on disk.
 */
using System.Text.Json;
using Quillorb.Engine.Platform;

namespace Quillorb.Engine.Tests.Platform;

public class PlatformTests
{
    [Fact]
    public void Analytics_appends_one_valid_json_line_per_call_with_time_event_and_level()
    {
        var folder = Path.Combine(Path.GetTempPath(), "quillorb-tests", Guid.NewGuid().ToString("N"));
        // Nothing here creates the folder or "sub", so the backend has to make missing parents
        // itself.
        var path = Path.Combine(folder, "sub", "analytics.jsonl");
        var now = 1.5;
        // The lambda captures the variable, not its value, so setting now to 42.25 later moves the
        // backend's clock.
        IAnalyticsBackend analytics = new JsonLinesAnalytics(path, () => now);
        analytics.Setup();
        analytics.MissionStarted(3, new Dictionary<string, object>());
        now = 42.25;
        analytics.MissionCompleted(new Dictionary<string, object> { ["coins"] = 12, ["boss"] = true });
        analytics.MissionFailed(new Dictionary<string, object>());

        var lines = File.ReadAllLines(path);
        Assert.Equal(4, lines.Length);
        var docs = lines.Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        Assert.Equal(new[] { "Setup", "MissionStarted", "MissionCompleted", "MissionFailed" }, docs.Select(d => d.GetProperty("event").GetString()));
        Assert.Equal(3, docs[1].GetProperty("level").GetInt32());
        Assert.False(docs[2].TryGetProperty("level", out _));
        Assert.Equal(1.5, docs[1].GetProperty("time").GetDouble());
        Assert.Equal(42.25, docs[2].GetProperty("time").GetDouble());
        Assert.Equal(12, docs[2].GetProperty("data").GetProperty("coins").GetInt32());

        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void Analytics_rotates_its_file_keeping_the_current_and_one_previous_file()
    {
        var folder = Path.Combine(Path.GetTempPath(), "quillorb-tests", Guid.NewGuid().ToString("N"));
        var path = Path.Combine(folder, "analytics.jsonl");
        IAnalyticsBackend analytics = new JsonLinesAnalytics(path, () => 0, maxFileBytes: 500);
        analytics.Setup();
        for (var level = 1; level <= 100; level++)
            analytics.MissionStarted(level, new Dictionary<string, object>());

        Assert.Equal(["analytics.jsonl", "analytics.jsonl.1"], Directory.GetFiles(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        var current = File.ReadAllLines(path);
        var older = File.ReadAllLines(path + ".1");
        Assert.InRange(new FileInfo(path).Length, 1, 500);
        Assert.InRange(new FileInfo(path + ".1").Length, 1, 500);
        // Older lines go first to restore writing order. GetProperty throws on a line without a
        // level, so the Setup line must have been rotated out by now.
        var levels = older.Concat(current).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("level").GetInt32()).ToArray();
        // The surviving levels must run without a gap up to 100: if 8 lines survive, the range is
        // 93 to 100.
        Assert.Equal(Enumerable.Range(101 - levels.Length, levels.Length), levels);

        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void Null_haptics_records_requests()
    {
        IHaptics haptics = new NullHaptics();
        haptics.Initialise();
        haptics.PerformHaptic(3);
        haptics.PerformHaptic(0);
        var n = (NullHaptics)haptics;
        Assert.True(n.Initialised);
        // The second request's code, 0, replaces 3 and still counts as a request.
        Assert.Equal(0, n.LastCode);
        Assert.Equal(2, n.Count);
    }
}
