using System.Diagnostics;
using System.Globalization;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Quillorb.Engine.Desktop;

namespace Quillorb.Bench.Window;

/// <summary>
/// Time from launch to the first drawn frame (under xvfb-run), the real game against a minimal MonoGame
/// program that opens a window and draws one frame. Both are child processes of this bench started the same
/// way, interleaved, several times; each prints a line once its first frame is drawn and the parent times
/// from starting the process to reading it. Usage: <c>startup [runs]</c>; with STARTUP_TRACE set, a game child
/// run alone (<c>startup-child game</c>) prints when it reached boot, the first update and the first draw, with the
/// methods the JIT compiled and the collections' pauses so far.
/// </summary>
internal static class StartupBenchmark
{
    private const string Marker = "first frame drawn";

    public static int Run(string[] args)
    {
        var runs = args.Length > 0 && int.TryParse(args[0], out var r) ? r : 5;
        var self = typeof(StartupBenchmark).Assembly.Location;
        var times = new Dictionary<string, List<double>> { ["minimal"] = new(), ["game"] = new() };
        // One untimed launch of each first, so both find the files in the disk cache.
        for (var i = -1; i < runs; i++)
        {
            foreach (var which in new[] { "minimal", "game" })
            {
                var ms = Launch(self, which);
                if (ms < 0)
                    return 1;
                if (i >= 0)
                    times[which].Add(ms);
            }
        }
        var minimal = Median(times["minimal"]);
        var game = Median(times["game"]);
        Console.WriteLine(Invariant($"startup: launch to first drawn frame, median of {runs} interleaved launches each"));
        Console.WriteLine(Invariant($"  minimal MonoGame {minimal:0} ms ({string.Join(", ", times["minimal"].Select(t => t.ToString("0", CultureInfo.InvariantCulture)))})"));
        Console.WriteLine(Invariant($"  game             {game:0} ms ({string.Join(", ", times["game"].Select(t => t.ToString("0", CultureInfo.InvariantCulture)))})"));
        Console.WriteLine(Invariant($"  ratio {game / minimal:0.00}x (target <= 2)"));
        return 0;
    }

    /// <summary>The child side: <c>startup-child minimal|game</c>.</summary>
    public static int RunChild(string which)
    {
        if (which == "minimal")
        {
            using var minimal = new MinimalGame();
            minimal.Run();
            return 0;
        }
        var t0 = Process.GetCurrentProcess().StartTime;
        // As the game's own entry does.
        QuillorbGame.Prepare();
        var folder = Path.Combine(Path.GetTempPath(), "quillorb-startup-" + Guid.NewGuid().ToString("N"));
        var options = new DesktopHostOptions { App = GameApp.Desktop };
        var drawn = false;
        // With the JIT's count so far (every thread) and the collector's pauses: what the launch waits on.
        void Mark(string what)
        {
            if (Environment.GetEnvironmentVariable("STARTUP_TRACE") is not null)
                Console.Error.WriteLine($"{(DateTime.Now - t0).TotalMilliseconds:0} ms {what} ({System.Runtime.JitInfo.GetCompiledMethodCount()} methods jitted in {System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds:0} ms, {GC.CollectionCount(0)} collections pausing {GC.GetTotalPauseDuration().TotalMilliseconds:0} ms)");
        }
        options.DrawStep = (device, drawEngine) =>
        {
            if (!drawn) Mark("first draw");
            drawEngine();
            if (drawn)
                return;
            Mark("drawn");
            drawn = true;
            Console.Out.WriteLine(Marker);
            Console.Out.Flush();
            // The frame is presented after this step; the next one ends the run.
            options.Frames = 2;
        };
        var first = true;
        options.FrameStarting = () => { if (first) Mark("first update"); first = false; };
        Mark("main");
        var code = new DesktopHost(options).Run(e => { Mark("boot"); QuillorbGame.Start(e, new GameOptions { DataFolder = folder }); Mark("booted"); });
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        return code;
    }

    private static double Launch(string self, string which)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(self);
        start.ArgumentList.Add("startup-child");
        start.ArgumentList.Add(which);
        var sw = Stopwatch.StartNew();
        using var process = Process.Start(start)!;
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        double at = -1;
        string? line;
        while ((line = process.StandardOutput.ReadLine()) is not null)
        {
            if (at < 0 && line.Contains(Marker, StringComparison.Ordinal))
                at = sw.Elapsed.TotalMilliseconds;
        }
        if (!process.WaitForExit(30_000))
            process.Kill(entireProcessTree: true);
        if (at < 0)
            Console.Error.WriteLine($"The {which} child never drew a frame (exit {process.ExitCode}).");
        return at;
    }

    private static double Median(List<double> xs)
    {
        var sorted = xs.OrderBy(x => x).ToArray();
        return sorted[sorted.Length / 2];
    }

    private static string Invariant(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);

    /// <summary>A window of the game's size that clears and draws one sprite, says so, and closes after the next frame.</summary>
    private sealed class MinimalGame : Microsoft.Xna.Framework.Game
    {
        private SpriteBatch? _batch;
        private Texture2D? _white;
        private int _frames;

        public MinimalGame()
        {
            _ = new GraphicsDeviceManager(this) { PreferredBackBufferWidth = 540, PreferredBackBufferHeight = 960, SynchronizeWithVerticalRetrace = false };
            IsFixedTimeStep = false;
        }

        protected override void LoadContent()
        {
            _batch = new SpriteBatch(GraphicsDevice);
            _white = new Texture2D(GraphicsDevice, 1, 1);
            _white.SetData([Color.White]);
        }

        protected override void Draw(GameTime gameTime)
        {
            GraphicsDevice.Clear(Color.CornflowerBlue);
            _batch!.Begin();
            _batch.Draw(_white, new Rectangle(10, 10, 100, 100), Color.White);
            _batch.End();
            if (_frames++ == 0)
            {
                Console.Out.WriteLine(Marker);
                Console.Out.Flush();
            }
            else
            {
                Exit();
            }
            base.Draw(gameTime);
        }

        protected override void UnloadContent()
        {
            _batch?.Dispose();
            _white?.Dispose();
        }
    }
}
