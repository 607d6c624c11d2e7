/*
 * Lets the soak player play the game and charges each allocated byte to a frame step, to Aether or
 * to drawing. BeforeStep clears the per-frame slots and sets the baselines, StepEnded charges what
 * was allocated since the previous mark, and AfterStep draws and folds the slots into totals per
 * screen. All of this relies on the shared mark "last" and on frames running on one thread, since
 * the byte counter is per thread. After play, the totals and the sampled allocation types are
 * printed.
 */
using System.Globalization;
using Quillorb.Bench.Soak;
using Quillorb.Bench.Window;
using Quillorb.Engine.Rendering;

namespace Quillorb.Bench.Engine;

/// <summary>
/// What the game's frames allocate while the soak player plays it headless: bytes per frame of each step of
/// the frame (the solver's step apart as "Aether's step", and what Aether allocates inside its calls from our
/// code in any step as "Aether's calls from ours") and of the drawing, per screen, with the frames that
/// allocated at all, and the sampled allocation ticks by step and type.
/// Usage: <c>alloc-play [minutes] [seed]</c>.
/// </summary>
internal static class PlayAllocationProbe
{
    /// <summary>
    /// Early frames are played but kept out of the totals, as start-up would distort the means.
    /// </summary>
    private const int SkipFrames = 600;

    public static int Run(string[] args)
    {
        var inv = CultureInfo.InvariantCulture;
        var minutes = args.Length > 0 ? int.Parse(args[0], inv) : 3;
        var seed = args.Length > 1 ? int.Parse(args[1], inv) : 1;
        using var types = new AllocationTypes();
        var totals = new Dictionary<(string State, string Step), (long Bytes, int Frames, long Max)>();
        var frameCounts = new Dictionary<string, int>();
        var backend = new NullRenderBackend();
        // Each value is a one-element array used as a mutable cell; the cells are zeroed every
        // frame and kept, so known keys need no new memory.
        var stepBytes = new Dictionary<string, long[]>();
        long last = 0, solverAtStep = 0, callsAtStep = 0;
        var frame = 0;
        var steady = new SteadyPlay();
        // Declared ahead of its creation because the callbacks in the initializer capture the
        // variable; they read it only when a step runs.
        SoakPlayer? player = null;
        player = new SoakPlayer(seed)
        {
            BeforeStep = () =>
            {
                foreach (var slot in stepBytes.Values)
                    slot[0] = 0;
                solverAtStep = player!.Host.Engine.Physics.SolverBytesAllocated;
                callsAtStep = player.Host.Engine.Physics.AetherCallBytesAllocated;
                last = GC.GetAllocatedBytesForCurrentThread();
            },
            AfterStep = () =>
            {
                var engine = player!.Host.Engine;
                engine.Render.Draw(backend);
                // Covers everything since the last step ended, up to the end of the drawing.
                Add(stepBytes, "draw", GC.GetAllocatedBytesForCurrentThread() - last);
                var state = WindowPlayer.StateOf(engine);
                // Called before the skip test so that the tracker sees each frame, including the
                // early ones.
                var isSteady = steady.After(engine, state);
                if (++frame < SkipFrames)
                    return;
                types.Label = state;
                Count(state);
                // A steady frame is counted a second time under this label, so its rows overlap
                // those of its screen and must not be added to them.
                if (isSteady)
                    Count("play 1s+");
            },
        };
        void Count(string state)
        {
            frameCounts[state] = frameCounts.GetValueOrDefault(state) + 1;
            foreach (var (step, slot) in stepBytes)
            {
                var bytes = slot[0];
                var t = totals.GetValueOrDefault((state, step));
                // Zero bytes leave the allocating-frame count alone. With 480 bytes in 3 of 60
                // frames, the report shows a mean of 8 and 5%.
                totals[(state, step)] = (t.Bytes + bytes, t.Frames + (bytes > 0 ? 1 : 0), Math.Max(t.Max, bytes));
            }
        }

        types.Start();
        player.Host.Engine.StepEnded = step =>
        {
            var now = GC.GetAllocatedBytesForCurrentThread();
            var bytes = now - last;
            // The solver's share moves to its own row. If physics allocated 1,000 bytes, 600 in
            // the solver and 100 in other Aether calls, the rows get 600, 100 and 300.
            if (step == "physics")
            {
                var solver = player.Host.Engine.Physics.SolverBytesAllocated - solverAtStep;
                solverAtStep += solver;
                Add(stepBytes, "Aether's step", solver);
                bytes -= solver;
            }
            // Taken out after every step, not just physics, because game code can call into Aether
            // from any of them.
            var calls = player.Host.Engine.Physics.AetherCallBytesAllocated - callsAtStep;
            callsAtStep += calls;
            Add(stepBytes, "Aether's calls from ours", calls);
            bytes -= calls;
            Add(stepBytes, step, bytes);
            // Read again at the end, so that the bookkeeping above is not charged to the next
            // step.
            last = GC.GetAllocatedBytesForCurrentThread();
        };
        var faults = player.Play(minutes, TextWriter.Null);
        Console.WriteLine($"alloc-play: seed {seed}, {minutes} simulated minutes, {player.TotalThrows} throws, {player.TotalWaves} waves; frames after the first {SkipFrames}:");
        foreach (var state in frameCounts.Keys.OrderBy(s => s))
        {
            var n = frameCounts[state];
            Console.WriteLine(string.Format(inv, "  {0}: {1} frames", state, n));
            foreach (var ((s, step), t) in totals.Where(kv => kv.Key.State == state && kv.Value.Bytes > 0).OrderByDescending(kv => kv.Value.Bytes))
                Console.WriteLine(string.Format(inv, "    {0,-24} {1,8:0.0} B/frame mean, {2,5:0.0}% of frames allocate, {3} max", step, (double)t.Bytes / n, 100.0 * t.Frames / n, t.Max));
        }
        Console.WriteLine("  allocation ticks by screen and type (sampled, labels can be a frame late):");
        foreach (var line in types.Top(40))
            Console.WriteLine(line);
        // The exit code reflects faults met during play; allocation figures do not affect it.
        return faults == 0 ? 0 : 1;
    }

    private static void Add(Dictionary<string, long[]> bytes, string key, long amount)
    {
        if (!bytes.TryGetValue(key, out var slot))
            bytes[key] = slot = new long[1];
        slot[0] += amount;
    }
}
