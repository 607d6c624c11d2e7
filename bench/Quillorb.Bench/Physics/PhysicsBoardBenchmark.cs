/*
 * Times two physics scenes, each on the engine layer and directly on Aether, and prints the
 * comparison. Run handles the plain board itself and then calls RunGameBoard twice, for the game's
 * detection mode and for continuous bullets. Each round builds fresh boards, warms them up untimed
 * and adds its samples to lists shared by the rounds, from which the medians and percentiles are
 * taken. The ratio goal is only printed: the exit code is 0 whatever the figures say.
 */
using System.Diagnostics;
using System.Globalization;

namespace Quillorb.Bench.Physics;

/// <summary>
/// Two scenes, each timed through our layer (a whole headless frame: hooks, step, pose sync, event
/// delivery) against the same scene stepped directly on Aether, alternating rounds in one process; prints
/// medians, the ratio and allocations per step. First 500 balls (radius 0.1, gravity scale 3) through 143
/// static pegs and five trigger zones, discrete; then the game's own board (see <see cref="GameBoardLayout"/>)
/// with 300 bullets, once as the game sets bullets up (discrete, swept against pegs and walls) and once with
/// every bullet continuous, as they were before. Falling balls are recycled to the top, so the load stays steady.
/// </summary>
internal static class PhysicsBoardBenchmark
{
    public static int Run(string[] args)
    {
        // At least one round is needed, because the statistics cannot be taken from an empty list
        // and the last boards would be null.
        var rounds = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 5;
        const int warmup = 300;
        const int measured = 600;

        var ours = new List<double>();
        var direct = new List<double>();
        long allocated = 0;
        long allocatedSteps = 0;
        EngineBoard? lastOurs = null;
        AetherBoard? lastDirect = null;
        for (var round = 0; round < rounds; round++)
        {
            var a = new EngineBoard();
            var b = new AetherBoard();
            // These 300 frames are five simulated seconds, long enough for code to be compiled and
            // for balls to spread before timing starts.
            for (var i = 0; i < warmup; i++)
            {
                a.Step();
                b.Step();
            }
            // Collecting before each timed run keeps garbage from building, warm-up or the other
            // side out of these samples.
            GC.Collect();
            var before = GC.GetAllocatedBytesForCurrentThread();
            ours.AddRange(Time(a.Step, measured));
            // The figure also holds the benchmark's own lists: 600 samples of 8 bytes add at least
            // 8 bytes per step.
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            allocatedSteps += measured;
            GC.Collect();
            direct.AddRange(Time(b.Step, measured));
            (lastOurs, lastDirect) = (a, b);
        }

        // Samples of all rounds are pooled, so this is one median over rounds times 600 values and
        // not a median of medians.
        var m1 = Median(ours);
        var m2 = Median(direct);
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine("physics board: 500 balls r0.1 x gravity scale 3, 143 pegs, 5 trigger zones, 1/60 s steps");
        Console.WriteLine(string.Format(inv, "  rounds {0} x {1} measured steps (after {2} warm-up)", rounds, measured, warmup));
        Console.WriteLine(string.Format(inv, "  our layer : median {0:0.000} ms/step, mean {1:0.000}, p95 {2:0.000}", m1, ours.Average(), Percentile(ours, 0.95)));
        Console.WriteLine(string.Format(inv, "  Aether    : median {0:0.000} ms/step, mean {1:0.000}, p95 {2:0.000}", m2, direct.Average(), Percentile(direct, 0.95)));
        Console.WriteLine(string.Format(inv, "  ratio     : {0:0.00}x (goal < 1.30x)", m1 / m2));
        // The cast comes before the division, so the average is rounded when printed and not cut
        // to a whole number first.
        Console.WriteLine(string.Format(inv, "  our allocations: {0:0} bytes/step", (double)allocated / allocatedSteps));
        // Runs another 120 bare steps on the boards of the last round, which are already warmed
        // up, so first-use allocations stay out of the figure.
        Console.WriteLine(string.Format(inv, "  of which the physics step alone: {0} bytes/step; Aether stepped directly: {1} bytes/step",
            lastOurs!.MeasureStepAllocation(120), lastDirect!.MeasureStepAllocation(120)));
        Console.WriteLine(string.Format(inv, "  last round events: ours {0} peg hits, {1} zone entries; Aether {2} peg hits, {3} zone entries",
            lastOurs!.PegHits, lastOurs.ZoneEntries, lastDirect!.PegHits, lastDirect.ZoneEntries));

        RunGameBoard(rounds, continuous: false);
        RunGameBoard(rounds, continuous: true);
        return 0;
    }

    /// <summary>
    /// Does for the game's board what Run does for the plain one, with one flag that makes the
    /// bullets on both sides continuous.
    /// </summary>
    private static void RunGameBoard(int rounds, bool continuous)
    {
        const int warmup = 300;
        const int measured = 600;
        var ours = new List<double>();
        var direct = new List<double>();
        long allocated = 0;
        long allocatedSteps = 0;
        GameEngineBoard? lastOurs = null;
        GameAetherBoard? lastDirect = null;
        for (var round = 0; round < rounds; round++)
        {
            var a = new GameEngineBoard(continuous);
            var b = new GameAetherBoard(continuous);
            for (var i = 0; i < warmup; i++)
            {
                a.Step();
                b.Step();
            }
            // Alternate which side goes first, so neither always runs on a warmer cache.
            for (var side = 0; side < 2; side++)
            {
                GC.Collect();
                // In round 0 side 0 gives true == true, so our layer goes first and Aether second.
                // In round 1 side 0 gives true == false, so Aether goes first.
                if ((side == 0) == (round % 2 == 0))
                {
                    var before = GC.GetAllocatedBytesForCurrentThread();
                    ours.AddRange(Time(a.Step, measured));
                    allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                    allocatedSteps += measured;
                }
                else
                {
                    direct.AddRange(Time(b.Step, measured));
                }
            }
            (lastOurs, lastDirect) = (a, b);
        }

        var m1 = Median(ours);
        var m2 = Median(direct);
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Format(inv,
            "physics, the game's board: {0} bullets r{1:0.000} (mass {2}, drag {3}, bounce {4}, gravity x{5}) through the first level's {6} pegs r{7}, walls, 6 triggers; bullets {8}",
            GameBoardLayout.Bullets, GameBoardLayout.BulletRadius, BoardContent.BulletMass, BoardContent.BulletLinearDrag, BoardContent.BulletBounciness,
            GameBoardLayout.GravityScale, GameBoardLayout.Pegs().Count(), GameBoardLayout.PegRadius,
            continuous ? "all continuous (the old setup)" : "as the game makes them (discrete, swept against the board)"));
        Console.WriteLine(string.Format(inv, "  our layer : median {0:0.000} ms/step, mean {1:0.000}, p95 {2:0.000}", m1, ours.Average(), Percentile(ours, 0.95)));
        Console.WriteLine(string.Format(inv, "  Aether    : median {0:0.000} ms/step, mean {1:0.000}, p95 {2:0.000}", m2, direct.Average(), Percentile(direct, 0.95)));
        Console.WriteLine(string.Format(inv, "  ratio     : {0:0.00}x (goal < 1.30x)", m1 / m2));
        Console.WriteLine(string.Format(inv, "  our allocations: {0:0} bytes/step; the physics step alone: {1} bytes/step; Aether stepped directly: {2} bytes/step",
            (double)allocated / allocatedSteps, lastOurs!.MeasureStepAllocation(120), lastDirect!.MeasureStepAllocation(120)));
        // Our counters run from the board's construction, so the warm-up frames are in these
        // totals too.
        Console.WriteLine(string.Format(inv, "  last round events: ours {0} hits, {1} trigger entries; Aether {2} hits, {3} trigger entries",
            lastOurs.Hits, lastOurs.TriggerEntries, lastDirect.Hits, lastDirect.TriggerEntries));
    }

    /// <summary>
    /// Returns one sample in milliseconds per step. The list gets its full size up front, so it
    /// does not grow between samples.
    /// </summary>
    private static List<double> Time(Action step, int count)
    {
        var list = new List<double>(count);
        var sw = new Stopwatch();
        for (var i = 0; i < count; i++)
        {
            sw.Restart();
            step();
            sw.Stop();
            list.Add(sw.Elapsed.TotalMilliseconds);
        }
        return list;
    }

    private static double Median(List<double> values) => Percentile(values, 0.5);

    /// <summary>
    /// Picks an actual sample by rounding the index down, without interpolating. For 3000 samples
    /// and 0.95 the index is 2849; for four samples the median is the second smallest. The sort
    /// makes a copy, so the caller's list keeps its order.
    /// </summary>
    private static double Percentile(List<double> values, double p)
    {
        var sorted = values.OrderBy(v => v).ToList();
        return sorted[Math.Clamp((int)(p * (sorted.Count - 1)), 0, sorted.Count - 1)];
    }
}
