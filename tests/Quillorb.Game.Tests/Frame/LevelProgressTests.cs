/*
 * Checks how the level service moves its zero-based index and its growing level number, and what
 * it does with a stored index that names no level. Each test starts its own game with a small
 * level count, drives the service, and compares its reactive values with what the key-value store
 * holds. Services and GamePlatform are reached statically, so each test reads them only after
 * Start.
 */
using Quillorb.Engine.Diagnostics;
using R3;

namespace Quillorb.Game.Tests.Frame;

public sealed class LevelProgressTests
{
    /// <summary>
    /// With 3 levels and loop start 1 the index goes 0, 1, 2, then 3 is past the end and becomes 1,
    /// so level 0 is not played again. The number counts up from 1 regardless.
    /// </summary>
    [Theory]
    [InlineData(3, 1, 5, "1,2,1,2,1", "2,3,4,5,6")]
    [InlineData(1, 0, 3, "0,0,0", "2,3,4")]
    [InlineData(4, 0, 5, "1,2,3,0,1", "2,3,4,5,6")]
    public void Wins_advance_the_index_with_wrap_and_the_number_without(int levels, int loop, int wins, string indices, string numbers)
    {
        using var game = new GameTestHost(levelCount: levels).Start();
        var service = Services.Level;
        service.IndexOfLoopingLevels = loop;
        var seenIndices = new List<int>();
        var seenNumbers = new List<int>();
        game.Run(() =>
        {
            for (var i = 0; i < wins; i++)
            {
                service.IncrementLevel();
                seenIndices.Add(service.LevelIndex.CurrentValue);
                seenNumbers.Add(service.LevelNumber.CurrentValue);
                Assert.Same(Configs.Get<LevelContainer>().Levels[service.LevelIndex.CurrentValue], service.CurrentLevel);
            }
        });

        Assert.Equal(indices, string.Join(",", seenIndices));
        Assert.Equal(numbers, string.Join(",", seenNumbers));
        Assert.Equal(seenIndices[^1], GamePlatform.Store.GetInt("LevelIndex", -1));
        Assert.Equal(seenNumbers[^1], GamePlatform.Store.GetInt("LevelNumber", -1));
    }

    [Fact]
    public void Observers_see_the_level_count_for_a_moment_before_the_wrap_and_the_level_changes_last()
    {
        using var game = new GameTestHost(levelCount: 3).Start();
        var service = Services.Level;
        service.IndexOfLoopingLevels = 1;
        game.Run(() =>
        {
            service.IncrementLevel();
            service.IncrementLevel();
        });
        var levelBefore = service.CurrentLevel;
        var log = new List<string>();
        using var a = service.LevelIndex.Subscribe(v => log.Add($"index {v} level changed {service.CurrentLevel != levelBefore}"));
        using var b = service.LevelNumber.Subscribe(v => log.Add($"number {v}"));
        // Subscribing delivers the current values at once; clearing them leaves what the third
        // increment emits.
        log.Clear();

        game.Run(service.IncrementLevel);

        // From index 2 of 3 levels the index first becomes 3, then the number changes, then the
        // index wraps to 1. An observer that looked up a level with the first value would run past
        // the end.
        Assert.Equal(["index 3 level changed False", "number 4", "index 1 level changed False"], log);
        Assert.NotSame(levelBefore, service.CurrentLevel);
    }

    [Fact]
    public void A_stored_index_beyond_the_levels_falls_back_with_a_warning_and_is_stored_again()
    {
        var folder = GameTestHost.NewDataFolder();
        Directory.CreateDirectory(folder);
        // Only the index is out of range for 3 levels, so the number and the gems must load as
        // stored.
        File.WriteAllText(Path.Combine(folder, "save.json"), "{ \"LevelIndex\": 7, \"LevelNumber\": 12, \"Gems\": 90 }");
        using var log = new LogCapture();
        try
        {
            using var game = new GameTestHost(folder, levelCount: 3).Start();

            Assert.Equal(0, Services.Level.LevelIndex.CurrentValue);
            Assert.Equal(12, Services.Level.LevelNumber.CurrentValue);
            Assert.Equal(0, GamePlatform.Store.GetInt("LevelIndex", -1));
            Assert.Contains(log.MessagesAt(LogLevel.Warning), m => m.Contains("level index 7") && m.Contains("3 levels"));
            Assert.Equal(90, Services.Wallet.Gems);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    /// <summary>
    /// With 3 levels, 99 goes to loop start 2, while 3 goes to 0 because loop start 5 is itself out
    /// of range. A stored -1 goes to 0 although loop start 1 exists, and a valid 2 stays.
    /// </summary>
    [Theory]
    [InlineData(99, 2, 2)]
    [InlineData(3, 5, 0)]
    [InlineData(-1, 1, 0)]
    [InlineData(2, 1, 2)]
    public void LoadLevel_falls_back_to_the_loop_start_or_else_the_first_level(int stored, int loop, int expected)
    {
        using var game = new GameTestHost(levelCount: 3).Start();
        var service = Services.Level;
        service.IndexOfLoopingLevels = loop;
        GamePlatform.Store.SetInt("LevelIndex", stored);

        game.Run(service.LoadLevel);

        Assert.Equal(expected, service.LevelIndex.CurrentValue);
        Assert.Equal(expected, GamePlatform.Store.GetInt("LevelIndex", 0));
    }
}
