using System.Diagnostics;
using System.Globalization;
using Quillorb.Bench.Window;
using Quillorb.Engine.Hosting;

namespace Quillorb.Bench.Board;

/// <summary>
/// Every frame of whole levels, headless, timed against the 16.7 ms budget of a 60 Hz frame: from launch
/// (splash, the game scene's build, the menu) through play to the result, then on through the next levels,
/// played by the window bench's script. Usage: <c>level [levels]</c>.
/// </summary>
internal static class LevelFramesBenchmark
{
    private const double BudgetMs = 1000.0 / 60.0;

    public static int Run(string[] args)
    {
        var levels = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 3;
        var folder = Path.Combine(Path.GetTempPath(), "quillorb-level-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, GamePlatform.SaveFileName), "{ \"LevelIndex\": 1, \"LevelNumber\": 2 }");
        var host = new HeadlessHost { ThrowOnException = true };
        var player = new WindowPlayer(menuFrames: 60);
        var finished = 0;
        Action<bool> onFinish = _ => finished++;
        var frames = new List<(double Ms, string State, long Frame, int Gen2, long Bytes)>();
        var sw = new Stopwatch();
        try
        {
            // Launched as the desktop game launches (its preparation on the thread pool first).
            QuillorbGame.Prepare();
            host.Run(() => QuillorbGame.Start(host.Engine, new GameOptions { DataFolder = folder }));
            GameEvents.OnFinishGame += onFinish;
            // Up to the result screen of the last level, and a little after it.
            var after = 0;
            while (after < 300 && host.Frame < 60 * 60 * 15)
            {
                var gen2 = GC.CollectionCount(2);
                var bytes = GC.GetAllocatedBytesForCurrentThread();
                sw.Restart();
                host.Step();
                sw.Stop();
                frames.Add((sw.Elapsed.TotalMilliseconds, WindowPlayer.StateOf(host.Engine), host.Frame,
                    GC.CollectionCount(2) - gen2, GC.GetAllocatedBytesForCurrentThread() - bytes));
                host.Run(() => player.Act(host.Engine));
                if (finished >= levels)
                    after++;
            }
        }
        finally
        {
            GameEvents.OnFinishGame -= onFinish;
            host.Run(host.Engine.Shutdown);
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }

        var sorted = frames.Select(f => f.Ms).OrderBy(x => x).ToArray();
        var over = frames.Where(f => f.Ms > BudgetMs).ToList();
        Console.WriteLine(Invariant($"level frames: {finished} levels played, {frames.Count} frames from launch, {player.Throws} throws"));
        Console.WriteLine(Invariant($"  {sorted[sorted.Length / 2]:0.000} ms median, {sorted[(int)(sorted.Length * 0.99)]:0.000} p99, {sorted[^1]:0.0} max; {over.Count} frames over the {BudgetMs:0.0} ms budget (target 0)"));
        foreach (var f in frames.OrderByDescending(f => f.Ms).Take(8))
            Console.WriteLine(Invariant($"    frame {f.Frame,6} ({f.State}): {f.Ms:0.0} ms, {f.Bytes / 1024.0:0} KB allocated{(f.Gen2 > 0 ? ", a full collection" : "")}"));
        return 0;
    }

    private static string Invariant(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
