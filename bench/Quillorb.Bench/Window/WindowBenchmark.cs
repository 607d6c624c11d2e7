using System.Diagnostics;
using System.Globalization;
using Microsoft.Xna.Framework;
using Quillorb.Engine.Desktop;
using Quillorb.Engine.Hosting;

namespace Quillorb.Bench.Window;

/// <summary>
/// The real game in the real window (540×960, under xvfb-run), played by a script for a while: per frame,
/// the work time (from the end of the pacing wait to the GPU having finished the frame, forced by a
/// one-pixel read-back) and the bytes allocated by the frame's update and drawing on the game thread, split
/// into Aether's (its step's contacts and islands, and what it allocates inside calls from our code) and the rest (ours).
/// Frames are grouped by what they show (menu, play, popup); start-up frames before the game scene are
/// reported apart, and so are the menu after its first second and until the tap on start (the tap and the
/// menu sliding away are reported apart) and the play after its first second (a level's build, first draws).
/// Those groups' bytes are also split by step (<see cref="FrameSteps"/>), with the frame's tail (presenting,
/// window events, pacing) counted there too though not in "ours". Usage: <c>window [seconds of play] [--types]</c> (--types samples allocation ticks by type).
/// </summary>
internal static class WindowBenchmark
{
    private const int MenuFrames = 300;
    private const int SteadyAfterFrames = 60;

    public static int Run(string[] args)
    {
        var seconds = args.Length > 0 && int.TryParse(args[0], out var s) ? s : 120;
        var types = args.Contains("--types") ? new AllocationTypes() : null;
        var folder = Path.Combine(Path.GetTempPath(), "quillorb-window-" + Guid.NewGuid().ToString("N"));
        // From level 2 on, the game scene opens on the main menu (the first level opens on the tutorial).
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, GamePlatform.SaveFileName), "{ \"LevelIndex\": 1, \"LevelNumber\": 2 }");
        var options = new DesktopHostOptions { App = GameApp.Desktop, Title = "Quillorb window bench" };
        var player = new WindowPlayer(MenuFrames);
        var frames = new List<Frame>();
        var pixel = new Color[1];
        var clock = Stopwatch.StartNew();
        double started = 0, firstPlay = -1;
        long bytesAtStart = 0, solverAtStart = 0;
        var frameCount = 0;
        EngineContext? engine = null;
        var steady = new SteadyPlay();
        var steps = new FrameSteps();
        var playedFrames = 0;
        long tailStart = 0;

        options.FrameStarting = () =>
        {
            started = clock.Elapsed.TotalMilliseconds;
            bytesAtStart = GC.GetAllocatedBytesForCurrentThread();
            var current = EngineContext.CurrentOrNull;
            solverAtStart = AetherBytes(current);
            // The last frame's tail (presenting, window events, pacing) opens this frame's split.
            steps.BeginFrame(tailStart > 0 ? tailStart : bytesAtStart);
            steps.Mark("present, events", bytesAtStart);
            if (current is not null && current.StepEnded is null)
                current.StepEnded = steps.MarkerFor(current);
        };
        options.DrawStep = (device, drawEngine) =>
        {
            steps.Mark("host", GC.GetAllocatedBytesForCurrentThread());
            drawEngine();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - bytesAtStart;
            steps.Mark("draw", bytes + bytesAtStart);
            device.GetBackBufferData(new Rectangle(0, 0, 1, 1), pixel, 0, 1);
            var ms = clock.Elapsed.TotalMilliseconds - started;
            engine ??= EngineContext.Current;
            var solver = AetherBytes(engine) - solverAtStart;
            var state = WindowPlayer.StateOf(engine);
            var isSteady = steady.After(engine, state);
            var leaving = state == "menu" && player.LeavingMenu;
            frames.Add(new Frame(state, ms, bytes - solver, solver, isSteady, leaving));
            if (state != "start" || playedFrames > 0)
            {
                playedFrames++;
                if (isSteady)
                    steps.EndFrame(state, "play 1s+");
                else if (leaving)
                    steps.EndFrame(state, "menu tap");
                else if (state == "menu" && playedFrames > SteadyAfterFrames)
                    steps.EndFrame(state, "menu 1s+");
                else
                    steps.EndFrame(state);
            }
            frameCount++;
            if (state != "start" && firstPlay < 0)
                firstPlay = clock.Elapsed.TotalMilliseconds;
            if (firstPlay >= 0 && clock.Elapsed.TotalMilliseconds - firstPlay >= seconds * 1000.0)
                options.Frames = frameCount;
            player.Act(engine);
            if (types is not null)
            {
                types.Label = WindowPlayer.StateOf(engine);
                types.Start();
            }
            tailStart = GC.GetAllocatedBytesForCurrentThread();
        };

        // Launched as the game's own entry launches it.
        QuillorbGame.Prepare();
        var code = new DesktopHost(options).Run(e => QuillorbGame.Start(e, new GameOptions { DataFolder = folder }));
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        if (code != DesktopHost.ExitOk)
        {
            Console.Error.WriteLine($"The desktop host ended with code {code}.");
            return code;
        }

        var played = frames.SkipWhile(f => f.State == "start").ToList();
        Console.WriteLine(Invariant($"window: {options.Width}x{options.Height}, {seconds} s scripted play after start-up, {player.Throws} throws, {played.Count} frames"));
        Report("start-up", frames.TakeWhile(f => f.State == "start").ToList());
        Report("all play", played);
        foreach (var state in new[] { "menu", "play", "popup" })
            Report(state, played.Where(f => f.State == state).ToList());
        // The menu's first second draws much for the first time (glyphs, textures): apart, what it costs after.
        // The tap on start and the menu sliding away start play: apart from the menu waiting.
        Report("menu 1s+", played.Skip(SteadyAfterFrames).Where(f => f.State == "menu" && !f.LeavingMenu).ToList());
        Report("menu tap", played.Where(f => f.LeavingMenu).ToList());
        // A level's first frames build it (pegs, zombies, first draws): apart, the steady play after.
        Report("play 1s+", played.Where(f => f.Steady).ToList());
        foreach (var group in new[] { "menu 1s+", "menu tap", "play 1s+", "popup" })
        {
            Console.WriteLine($"  {group} by step:");
            foreach (var line in steps.Report(group))
                Console.WriteLine(line);
        }
        Console.WriteLine("  slowest frames of the play:");
        foreach (var (f, i) in played.Select((f, i) => (f, i)).OrderByDescending(x => x.f.Ms).Take(6))
            Console.WriteLine(Invariant($"    frame {i,5} ({f.State}): {f.Ms:0.0} ms, {f.Ours / 1024.0:0} KB ours, {f.Solver / 1024.0:0} KB Aether's"));
        var all = Stats(played);
        Console.WriteLine(Invariant($"  p99 / median over the play: {all.P99 / all.Median:0.00}x (target <= 2)"));
        if (types is not null)
        {
            Console.WriteLine("  allocation ticks by frame state and type:");
            foreach (var line in types.Top(40))
                Console.WriteLine(line);
            types.Dispose();
        }
        return 0;
    }

    private static void Report(string what, List<Frame> frames)
    {
        if (frames.Count == 0)
        {
            Console.WriteLine($"  {what,-9} no frames");
            return;
        }
        var t = Stats(frames);
        Console.WriteLine(Invariant(
            $"  {what,-9} {frames.Count,6} frames: {t.Median:0.00} ms median, {t.P99:0.00} p99, {t.Max:0.00} max, p99/median {t.P99 / t.Median:0.00}x"));
        Console.WriteLine($"  {"",-9} {"",6}  ours {Bytes(frames.Select(f => f.Ours))}");
        Console.WriteLine($"  {"",-9} {"",6}  Aether's (step and calls from ours) {Bytes(frames.Select(f => f.Solver))}");
    }

    // What Aether allocated so far: in its steps and inside its calls from our code.
    private static long AetherBytes(EngineContext? engine)
        => engine is null ? 0 : engine.Physics.SolverBytesAllocated + engine.Physics.AetherCallBytesAllocated;

    private static string Bytes(IEnumerable<long> perFrame)
    {
        var bytes = perFrame.OrderBy(b => b).ToArray();
        var zero = bytes.Count(b => b == 0);
        return Invariant($"{bytes.Average():0} B/frame mean, {bytes[bytes.Length / 2]} median, {bytes[(int)(bytes.Length * 0.99)]} p99, {bytes[^1]} max, {100.0 * zero / bytes.Length:0}% of frames 0 B");
    }

    private static (double Median, double P99, double Max) Stats(List<Frame> frames)
    {
        var sorted = frames.Select(f => f.Ms).OrderBy(x => x).ToArray();
        return (sorted[sorted.Length / 2], sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * 0.99))], sorted[^1]);
    }

    private static string Invariant(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);

    /// <summary>One frame: what it showed, its work time and its bytes, ours and the solver's.</summary>
    private readonly record struct Frame(string State, double Ms, long Ours, long Solver, bool Steady, bool LeavingMenu);
}
