/*
 * Kills a running game process over and over and checks the save file it leaves behind. Each pass
 * starts a child through StartChild, waits for a random time, kills it and passes the save to
 * Check, which recomputes gems and level index from the level number. All children share one
 * folder, so each continues from the save the last one left. The level count and loop start
 * reported by a ready child are kept for later passes.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Quillorb.Bench.Saves;

/// <summary>
/// `savekill [kills] [seed]`: starts <see cref="SaveChild"/> in one data folder again and again, kills it
/// with SIGKILL at a random moment, and after every kill checks that the save on disk is a state the game
/// was in between frames: readable, gems paid exactly for the levels advanced, index matching the number.
/// </summary>
internal static class SaveKillLoop
{
    /// <summary>
    /// Returns 0 when every save passed, 1 when at least one was torn, and 2 when a child did not
    /// get ready.
    /// </summary>
    public static int Run(string[] args)
    {
        var kills = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 150;
        var seed = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1;
        var rng = new Random(seed);
        var folder = Path.Combine(Path.GetTempPath(), "quillorb-savekill-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var economy = Configs.Get<EconomyConfig>();
        var torn = new Dictionary<string, int>();
        string? firstTorn = null;
        int checkedSaves = 0, maxStrays = 0, levels = 0, loop = 0, deadEarly = 0;
        var watch = Stopwatch.StartNew();
        try
        {
            for (var k = 0; k < kills; k++)
            {
                using var child = StartChild(folder);
                // Both streams are read in the background; otherwise a child that writes many
                // errors could block on a full pipe.
                var errors = child.StandardError.ReadToEndAsync();
                var ready = child.StandardOutput.ReadLineAsync();
                // Most kills land while winning; some during start-up, when the first balance is written.
                if (rng.NextDouble() < 0.8)
                {
                    // The result is null when the child closes its output without a line, so an
                    // early exit ends up here as well as a timeout.
                    if (!ready.Wait(TimeSpan.FromSeconds(30)) || ready.Result is not { } line || !line.StartsWith("ready ", StringComparison.Ordinal))
                    {
                        if (!child.HasExited)
                            child.Kill();
                        child.WaitForExit();
                        Console.Error.WriteLine($"child did not get ready: {errors.Result}");
                        return 2;
                    }
                    // A line such as "ready 20 5" means 20 levels, with the loop starting at index
                    // 5.
                    var parts = line.Split(' ');
                    levels = int.Parse(parts[1], CultureInfo.InvariantCulture);
                    loop = int.Parse(parts[2], CultureInfo.InvariantCulture);
                    Thread.Sleep(rng.Next(0, 250));
                }
                else
                {
                    // This kill does not wait for the ready line, so levels and loop keep the
                    // values of an earlier child, or 0 if there was none.
                    Thread.Sleep(rng.Next(0, 400));
                }
                if (child.HasExited)
                    deadEarly++;
                else
                    child.Kill();
                // The save may be read only once the process is gone, or it could still change
                // during the check.
                child.WaitForExit();

                // Stray temp files are reported but do not count as torn saves.
                maxStrays = Math.Max(maxStrays, Directory.GetFiles(folder, "save.json.*.tmp").Length);
                var problem = Check(Path.Combine(folder, "save.json"), economy, levels, loop);
                checkedSaves++;
                if (problem is not null)
                {
                    // The text before the first colon names the kind, so problems with different
                    // numbers are counted together.
                    var kind = problem.Split(':')[0];
                    torn[kind] = torn.GetValueOrDefault(kind) + 1;
                    firstTorn ??= problem;
                }
            }
            var final = File.Exists(Path.Combine(folder, "save.json")) ? File.ReadAllText(Path.Combine(folder, "save.json")).ReplaceLineEndings(" ") : "none";
            Console.WriteLine($"savekill seed {seed}: {kills} kills, {checkedSaves} saves checked, {torn.Values.Sum()} torn, " +
                $"children dead before the kill {deadEarly}, most stray temp files after a kill {maxStrays}, {watch.Elapsed.TotalSeconds:0.0} s");
            foreach (var (kind, count) in torn)
                Console.WriteLine($"  {count} x {kind}");
            if (firstTorn is not null)
                Console.WriteLine($"  first: {firstTorn}");
            Console.WriteLine($"  last save: {final}");
            return torn.Count == 0 ? 0 : 1;
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    private static Process StartChild(string folder)
    {
        // Under the dotnet host the assembly path must come before the command; an executable of
        // its own takes the command directly.
        var self = Environment.ProcessPath ?? "dotnet";
        var start = new ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(self) == "dotnet")
            start.ArgumentList.Add(typeof(SaveKillLoop).Assembly.Location);
        start.ArgumentList.Add("savechild");
        start.ArgumentList.Add(folder);
        start.Environment["QUILLORB_DATA_DIR"] = folder;
        return Process.Start(start) ?? throw new InvalidOperationException("the child could not be started");
    }

    // Null when the save is one the game could have been in between two frames.
    private static string? Check(string path, EconomyConfig economy, int levels, int loop)
    {
        // A child killed before its first save leaves no file, which is a valid state.
        if (!File.Exists(path))
            return null;
        Dictionary<string, int> values;
        try
        {
            values = JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(path)) ?? [];
        }
        catch (JsonException e)
        {
            return $"unreadable: {e.Message}";
        }
        // A missing key stands for the value of a new game: level number 1, index 0 and the
        // starting gems.
        var number = values.GetValueOrDefault("LevelNumber", 1);
        var index = values.GetValueOrDefault("LevelIndex", 0);
        var gems = values.GetValueOrDefault("Gems", economy.StartGems);
        // Each win pays one reward and raises the number by one. With, say, 50 starting gems and a
        // reward of 10, level number 4 must go with 80 gems.
        var expectedGems = economy.StartGems + economy.RewardLevelWin * (number - 1);
        // Until a child has reported its levels the index cannot be worked out, so it is compared
        // with itself and passes.
        var expectedIndex = levels == 0 ? index : IndexAfter(number - 1, levels, loop);
        if (gems != expectedGems)
            return $"gems paid, level not advanced: gems {gems}, level number {number} (expected {expectedGems} gems)";
        if (index != expectedIndex)
            return $"index and number apart: index {index}, number {number} (expected index {expectedIndex})";
        return null;
    }

    /// <summary>
    /// Levels run through once and then repeat from the loop index. With 10 levels and loop 4, 9
    /// wins give index 9, 10 wins give 4, 15 give 9 and 16 give 4 again. The loop index must be
    /// below the level count once the wins reach that count.
    /// </summary>
    private static int IndexAfter(int wins, int levels, int loop)
    {
        if (wins < levels)
            return wins;
        return loop + (wins - levels) % (levels - loop);
    }
}
