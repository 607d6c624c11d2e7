/*
 * Checks when the save file is written, what it contains, and how the game copes when it cannot be
 * written or holds impossible values. Tests prepare the file or folder before Start, play through
 * wins and debug keys, then read the save back as a map of integers. WatchWrites swaps the store's
 * write delegate to record writes or make them fail. Most expected numbers come from the two
 * constants: the starting gems and the reward for a win.
 */
using System.Reflection;
using System.Text.Json;
using Quillorb.Engine.Diagnostics;
using Quillorb.Engine.Input;
using Quillorb.Engine.Storage;

namespace Quillorb.Game.Tests.Frame;

/// <summary>The save as the game writes it: whole, retried, and safe at the limits.</summary>
public sealed class SaveTests
{
    private const int StartGems = 500;
    private const int Reward = 75;

    [Fact]
    public void Every_write_of_repeated_wins_is_a_state_the_game_was_in_between_frames()
    {
        using var game = new GameTestHost().Start().StepToGameScene();
        var writes = WatchWrites(GamePlatform.Store);

        // A win stops the level and the debug key works only in a running one, so each round
        // starts the level again.
        for (var win = 1; win <= 4; win++)
        {
            game.Run(Services.Game.Context.StartGame);
            game.Host.PressKey(Key.Q);
            game.Host.Step();
        }
        // Called outside a frame too: the win still reaches the disk whole, when the next frame settles.
        game.Run(Services.Game.Context.Win);
        game.Host.Step();

        // A win changes gems, index and number, yet five wins give five writes. A write per value
        // would raise the count and expose half-finished states.
        Assert.Equal(5, writes.Count);
        for (var i = 0; i < writes.Count; i++)
        {
            var saved = writes[i];
            // The first write must hold 575 gems, number 2 and index 1, the fifth 875 gems, number
            // 6 and index 5.
            Assert.Equal(StartGems + Reward * (i + 1), saved["Gems"]);
            Assert.Equal(i + 2, saved["LevelNumber"]);
            Assert.Equal(i + 1, saved["LevelIndex"]);
        }
    }

    [Fact]
    public void A_save_that_cannot_be_written_keeps_the_wins_logs_once_and_writes_them_at_quit()
    {
        var folder = GameTestHost.NewDataFolder();
        try
        {
            // Declared outside the game's block so that it also captures what is logged while the
            // game is disposed.
            using var log = new LogCapture();
            using (var game = new GameTestHost(folder).Start().StepToGameScene())
            {
                // The rename over the save fails while a folder stands in its place (a full disk fails the same way).
                File.Delete(game.SavePath);
                // The file has to be deleted first, since a folder cannot be created under a name
                // that a file holds.
                Directory.CreateDirectory(game.SavePath);
                game.Run(Services.Game.Context.Win);
                // Several frames pass after each win, so an error logged again on each retry would
                // break the single-error check below.
                game.Host.Step(3);
                game.Run(Services.Game.Context.Win);
                game.Host.Step(3);

                Assert.Equal(StartGems + 2 * Reward, Services.Wallet.Gems);
                Assert.True(GamePlatform.Store.HasUnsavedChanges);
                Assert.Single(log.MessagesAt(LogLevel.Error), m => m.Contains("could not be written"));
                // The path must be free before the block ends, because disposing the game makes
                // the last write attempt.
                Directory.Delete(game.SavePath);
            }

            var saved = ReadSave(Path.Combine(folder, GamePlatform.SaveFileName));
            // Both wins are in the file: 500 + 2 * 75 = 650 gems, and the level number went from 1
            // to 3.
            Assert.Equal(StartGems + 2 * Reward, saved["Gems"]);
            Assert.Equal(3, saved["LevelNumber"]);
            Assert.Contains(log.MessagesAt(LogLevel.Info), m => m.Contains("written again"));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void The_next_change_writes_what_a_failed_write_kept()
    {
        using var game = new GameTestHost().Start().StepToGameScene();
        File.Delete(game.SavePath);
        Directory.CreateDirectory(game.SavePath);
        game.Run(Services.Game.Context.Win);
        game.Host.Step();
        Directory.Delete(game.SavePath);

        // Clearing the path alone is not what this test relies on; a new change triggers the
        // write. The result is 500 + 75 + 1 = 576 gems, and level number 2 shows that the failed
        // win was kept too.
        game.Run(() => Services.Wallet.Gems += 1);
        game.Host.Step();

        Assert.Equal(StartGems + Reward + 1, ReadSave(game.SavePath)["Gems"]);
        Assert.Equal(2, ReadSave(game.SavePath)["LevelNumber"]);
    }

    [Fact]
    public void A_data_folder_that_cannot_be_created_plays_on_without_saving_and_says_so_once()
    {
        using var game = new GameTestHost();
        // A file used as the parent makes creating the data folder below it fail. The options are
        // replaced before Start so that the launch meets this failure.
        var blocker = Path.Combine(game.DataFolder, "blocker");
        File.WriteAllText(blocker, "a file where a folder should be");
        game.Options = new GameOptions { DataFolder = Path.Combine(blocker, "data") };
        using var log = new LogCapture();

        game.Start().StepToGameScene();
        game.Run(Services.Game.Context.Win);
        game.Host.Step(3);

        Assert.Equal(StartGems + Reward, Services.Wallet.Gems);
        Assert.Equal(2, Services.Level.LevelNumber.CurrentValue);
        // Counted over entries of any level, while the next check makes sure that it was not
        // logged as an error.
        Assert.Single(log.Entries, e => e.Message.Contains("playing on without saving"));
        Assert.Empty(log.MessagesAt(LogLevel.Error));
        Assert.Empty(game.Host.Exceptions);
    }

    [Fact]
    public void A_readable_save_in_a_folder_that_refuses_writes_is_played_on_and_left_as_it_was()
    {
        using var game = new GameTestHost();
        const string text = "{ \"Gems\": 900, \"LevelIndex\": 2, \"LevelNumber\": 3, \"Tutorial\": 9 }";
        File.WriteAllText(game.SavePath, text);
        game.Start();
        // Installed after Start, so the save has been read normally and later writes throw before
        // anything touches the file.
        WatchWrites(GamePlatform.Store, (_, _) => throw new UnauthorizedAccessException("Read-only file system"));
        using var log = new LogCapture();
        game.StepToGameScene();

        game.Run(Services.Game.Context.Win);
        game.Host.Step();
        game.Run(Services.Game.Context.Win);
        game.Host.Step();

        Assert.Equal(900 + 2 * Reward, Services.Wallet.Gems);
        // Play goes on from the stored values: number 3 plus two wins is 5, and 900 gems become
        // 1050.
        Assert.Equal(5, Services.Level.LevelNumber.CurrentValue);
        // The comparison covers the exact text, including the Tutorial key, which these tests read
        // nowhere.
        Assert.Equal(text, File.ReadAllText(game.SavePath));
        Assert.Single(log.MessagesAt(LogLevel.Error), m => m.Contains("Read-only file system"));
    }

    [Fact]
    public void Temp_files_of_a_killed_write_are_gone_after_a_launch()
    {
        using var game = new GameTestHost();
        // Has the shape of a leftover temp file: the save's name, a GUID of 32 hex digits, then
        // .tmp. The cut-off JSON stands for a write that never finished.
        var stray = Path.Combine(game.DataFolder, $"{GamePlatform.SaveFileName}.{Guid.NewGuid():N}.tmp");
        File.WriteAllText(stray, "{ \"Gems\": 5");

        game.Start();

        Assert.False(File.Exists(stray));
    }

    /// <summary>
    /// The first row is valid and expects no warning. Each other row spoils one value, so only that
    /// one falls back: gems to 500, number to 1, index to 0. The text 5.0 is refused although it is
    /// whole, and 2147483648 is one more than an int can hold.
    /// </summary>
    public static TheoryData<string, int, int, int, string?> StoredSaves => new()
    {
        // save, then gems, level number and level index loaded, and what the warning names
        { "{ \"Gems\": 900, \"LevelIndex\": 3, \"LevelNumber\": 4 }", 900, 4, 3, null },
        { "{ \"Gems\": -5, \"LevelIndex\": 3, \"LevelNumber\": 4 }", StartGems, 4, 3, "\"Gems\" (-5)" },
        { "{ \"Gems\": 900, \"LevelIndex\": 3, \"LevelNumber\": -7 }", 900, 1, 3, "\"LevelNumber\" (-7)" },
        { "{ \"Gems\": 900, \"LevelIndex\": 3, \"LevelNumber\": 0 }", 900, 1, 3, "\"LevelNumber\" (0)" },
        { "{ \"Gems\": 900, \"LevelIndex\": -2, \"LevelNumber\": 4 }", 900, 4, 0, "\"LevelIndex\" (-2)" },
        { "{ \"Gems\": 5.0, \"LevelIndex\": 3, \"LevelNumber\": 4 }", StartGems, 4, 3, "\"Gems\" is not an integer (5.0)" },
        { "{ \"Gems\": 900, \"LevelIndex\": 3, \"LevelNumber\": 2147483648 }", 900, 1, 3, "\"LevelNumber\" is not an integer (2147483648)" },
    };

    [Theory]
    [MemberData(nameof(StoredSaves))]
    public void A_stored_value_no_play_gives_is_reported_and_replaced_by_its_default_and_the_rest_kept(string save, int gems, int number, int index, string? named)
    {
        using var game = new GameTestHost();
        File.WriteAllText(game.SavePath, save);
        using var log = new LogCapture();

        game.Start();

        Assert.Equal(gems, Services.Wallet.Gems);
        Assert.Equal(number, Services.Level.LevelNumber.CurrentValue);
        Assert.Equal(index, Services.Level.LevelIndex.CurrentValue);
        var aside = Path.Combine(game.DataFolder, "save.corrupt-1.json");
        if (named is null)
        {
            Assert.Empty(log.MessagesAt(LogLevel.Warning));
            Assert.False(File.Exists(aside));
            return;
        }
        // One warning must name both the refused value and the copy, so that a player can find the
        // old file.
        Assert.Single(log.MessagesAt(LogLevel.Warning), m => m.Contains(named) && m.Contains(aside));
        Assert.Equal(save, File.ReadAllText(aside));
        var saved = ReadSave(game.SavePath);
        // Gems must be in the new save, while a missing number or index counts as its default of 1
        // or 0, since the save may leave those out.
        Assert.Equal([gems, number, index], new[] { saved["Gems"], saved.GetValueOrDefault("LevelNumber", 1), saved.GetValueOrDefault("LevelIndex", 0) });
    }

    [Fact]
    public void Gems_and_the_level_number_stop_at_the_top_instead_of_wrapping()
    {
        using var game = new GameTestHost();
        // The doubled braces give literal ones in an interpolated string.
        File.WriteAllText(game.SavePath, $"{{ \"Gems\": {int.MaxValue}, \"LevelIndex\": 1, \"LevelNumber\": {int.MaxValue} }}");
        game.Start().StepToGameScene();

        // The win would add 75 and the loss 15 to gems already at int.MaxValue; plain addition
        // would turn them negative.
        game.Run(Services.Game.Context.Win);
        game.Run(() => Services.Game.Context.GameOver(true));
        game.Run(Services.Game.Context.StartGame);
        // The E key pays 100 coins, 50 more than fit, so the sum has to stop at int.MaxValue. The
        // level was started just before because the key needs a running one.
        game.Run(() => Services.Wallet.Coins = int.MaxValue - 50);
        game.Host.PressKey(Key.E);
        game.Host.Step();

        Assert.Equal(int.MaxValue, Services.Wallet.Gems);
        Assert.Equal(int.MaxValue, Services.Level.LevelNumber.CurrentValue);
        Assert.Equal(int.MaxValue, Services.Wallet.Coins);
        Assert.Equal(int.MaxValue, ReadSave(game.SavePath)["LevelNumber"]);
    }

    /// <summary>
    /// Throws if the save holds anything but integers, so it also checks the file's form.
    /// </summary>
    private static Dictionary<string, int> ReadSave(string path) =>
        JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(path))!;

    // The store's write seam, reached by reflection: the engine keeps it internal.
    private static List<Dictionary<string, int>> WatchWrites(KeyValueStore store, Action<string, byte[]>? replace = null)
    {
        // The property is found by its name as a string, so renaming it in the engine compiles and
        // fails only here at run time.
        var seam = typeof(KeyValueStore).GetProperty("WriteFile", BindingFlags.Instance | BindingFlags.NonPublic)!;
        // Taken before the swap below; read afterwards, it would be the wrapper itself and call
        // itself without end.
        var real = (Action<string, byte[]>)seam.GetValue(store)!;
        var writes = new List<Dictionary<string, int>>();
        seam.SetValue(store, (Action<string, byte[]>)((path, bytes) =>
        {
            (replace ?? real)(path, bytes);
            // Reached only if the write did not throw, so the list holds completed writes and
            // keeps growing after it is returned.
            writes.Add(JsonSerializer.Deserialize<Dictionary<string, int>>(bytes)!);
        }));
        return writes;
    }
}
