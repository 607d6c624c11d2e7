/*
 * Checks what survives from one launch to the next through the save file in a shared data folder.
 * One test plays and relaunches in the same folder, the other starts on a save that cannot be
 * parsed. Both own their folder and delete it in a finally block, after the game declared inside
 * the try has been disposed.
 */
using Quillorb.Engine.Diagnostics;

namespace Quillorb.Game.Tests.Frame;

public sealed class PersistenceTests
{
    [Fact]
    public void A_relaunch_in_the_same_data_folder_keeps_gems_and_level_progress()
    {
        var folder = GameTestHost.NewDataFolder();
        try
        {
            // The first game is disposed before the second starts, so the second can only know
            // what reached the folder.
            using (var first = new GameTestHost(folder).Start())
            {
                first.Run(() =>
                {
                    Services.Wallet.Gems = 321;
                    Services.Wallet.Coins = 55;
                    Services.Level.IncrementLevel();
                    Services.Level.IncrementLevel();
                });
            }

            using var second = new GameTestHost(folder).Start();
            Assert.Equal(321, Services.Wallet.Gems);
            // Coins last for one launch only: the 55 set above are gone, while gems and level
            // progress return.
            Assert.Equal(0, Services.Wallet.Coins);
            Assert.Equal(2, Services.Level.LevelIndex.CurrentValue);
            Assert.Equal(3, Services.Level.LevelNumber.CurrentValue);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void A_save_edited_into_garbage_is_moved_aside_and_the_game_starts_on_defaults()
    {
        var folder = GameTestHost.NewDataFolder();
        Directory.CreateDirectory(folder);
        // The closing brace is missing, so the file is rejected as a whole and even the readable
        // 9000 gems are not taken over.
        const string garbage = "{ \"Gems\": 9000, \"LevelIndex\": \"three\" ";
        File.WriteAllText(Path.Combine(folder, "save.json"), garbage);
        using var log = new LogCapture();
        try
        {
            using var game = new GameTestHost(folder).Start();

            Assert.Equal(500, Services.Wallet.Gems);
            Assert.Equal(0, Services.Level.LevelIndex.CurrentValue);
            Assert.Equal(1, Services.Level.LevelNumber.CurrentValue);
            var aside = Path.Combine(folder, "save.corrupt-1.json");
            Assert.Equal(garbage, File.ReadAllText(aside));
            Assert.Contains(log.MessagesAt(LogLevel.Warning), m => m.Contains("moved aside"));
            // The fresh save holds the defaults the game wrote; the hand-edited text survives only aside.
            Assert.Contains("\"Gems\": 500", File.ReadAllText(game.SavePath));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
