using System.Diagnostics;
using System.Globalization;

namespace Quillorb.Bench.Physics;

/// <summary>
/// 500 balls (radius 0.1, gravity scale 3) falling through 143 static pegs and five trigger zones,
/// recycled to the top when they fall out, so the load stays steady. Times one 1/60 s step through our
/// layer (a whole headless frame: hooks, step, pose sync, event delivery) against the same scene
/// stepped directly on Aether, alternating rounds in one process. Prints medians, the ratio and our
/// allocations per step.
/// </summary>
internal static class PhysicsBoardBenchmark
{
    public static int Run(string[] args)
    {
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
            for (var i = 0; i < warmup; i++)
            {
                a.Step();
                b.Step();
            }
            GC.Collect();
            var before = GC.GetAllocatedBytesForCurrentThread();
            ours.AddRange(Time(a.Step, measured));
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            allocatedSteps += measured;
            GC.Collect();
            direct.AddRange(Time(b.Step, measured));
            (lastOurs, lastDirect) = (a, b);
        }

        var m1 = Median(ours);
        var m2 = Median(direct);
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine("physics board: 500 balls r0.1 x gravity scale 3, 143 pegs, 5 trigger zones, 1/60 s steps");
        Console.WriteLine(string.Format(inv, "  rounds {0} x {1} measured steps (after {2} warm-up)", rounds, measured, warmup));
        Console.WriteLine(string.Format(inv, "  our layer : median {0:0.000} ms/step, mean {1:0.000}, p95 {2:0.000}", m1, ours.Average(), Percentile(ours, 0.95)));
        Console.WriteLine(string.Format(inv, "  Aether    : median {0:0.000} ms/step, mean {1:0.000}, p95 {2:0.000}", m2, direct.Average(), Percentile(direct, 0.95)));
        Console.WriteLine(string.Format(inv, "  ratio     : {0:0.00}x (goal < 1.30x)", m1 / m2));
        Console.WriteLine(string.Format(inv, "  our allocations: {0:0} bytes/step", (double)allocated / allocatedSteps));
        Console.WriteLine(string.Format(inv, "  of which the physics step alone: {0} bytes/step; Aether stepped directly: {1} bytes/step",
            lastOurs!.MeasureStepAllocation(120), lastDirect!.MeasureStepAllocation(120)));
        Console.WriteLine(string.Format(inv, "  last round events: ours {0} peg hits, {1} zone entries; Aether {2} peg hits, {3} zone entries",
            lastOurs!.PegHits, lastOurs.ZoneEntries, lastDirect!.PegHits, lastDirect.ZoneEntries));
        return 0;
    }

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

    private static double Percentile(List<double> values, double p)
    {
        var sorted = values.OrderBy(v => v).ToList();
        return sorted[Math.Clamp((int)(p * (sorted.Count - 1)), 0, sorted.Count - 1)];
    }
}
