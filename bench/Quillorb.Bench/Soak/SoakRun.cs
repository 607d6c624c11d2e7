/*
 * Plays each seed in turn with its own SoakPlayer and prints that seed's totals, speeds and faults
 * before the next one starts. Fault counts add up across the seeds and decide the exit code; the
 * speeds are only printed.
 */
using System.Globalization;

namespace Quillorb.Bench.Soak;

/// <summary>`soak [minutes] [seed…]`: plays the game headless for that many simulated minutes per seed.</summary>
internal static class SoakRun
{
    public static int Run(string[] args)
    {
        var minutes = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 20;
        // Without seeds, seed 1 is played. ToArray parses them all here, so a malformed one throws
        // before any play starts.
        var seeds = args.Length > 1 ? args[1..].Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToArray() : [1];
        var totalFaults = 0;
        foreach (var seed in seeds)
        {
            var player = new SoakPlayer(seed);
            var faults = player.Play(minutes, Console.Out);
            totalFaults += faults;
            Console.WriteLine($"seed {seed}: {minutes} min, won {player.TotalWon} lost {player.TotalLost} waves {player.TotalWaves} throws {player.TotalThrows} exceptions {player.Exceptions} distinct faults {faults}");
            Console.WriteLine(LevelSpeedLine(player));
            foreach (var line in player.FaultSummary())
                Console.WriteLine("  " + line);
            foreach (var fault in player.Faults)
                Console.WriteLine("  FIRST " + fault);
        }
        return totalFaults == 0 ? 0 : 1;
    }

    private static string LevelSpeedLine(SoakPlayer player)
    {
        var speeds = player.LevelSpeeds.OrderBy(x => x).ToList();
        // The empty case must come first, as speeds[0] would throw. The ascending sort puts the
        // slowest first; with four levels the median is speeds[2], the upper of the middle two.
        var levels = speeds.Count == 0
            ? "no level played from its build to its end"
            : string.Create(CultureInfo.InvariantCulture, $"{speeds.Count} whole levels (build included) at {speeds[0]:0}x real time slowest, {speeds[speeds.Count / 2]:0}x median (goal >= 300x)");
        return string.Create(CultureInfo.InvariantCulture, $"  speed: the run at {player.RunSpeed:0}x real time (start-up included); {levels}");
    }
}
