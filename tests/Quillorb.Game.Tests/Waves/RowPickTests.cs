/*
 * Pins down how the wave manager picks spawn rows: no repeats within five picks where there are
 * rows enough, and the same sequence for the same seed. Picks builds a manager in a bare scene,
 * shortens its row array and gathers the picks inside the host's Run, so the assertions work on a
 * plain list.
 */
using Quillorb.Engine.Hosting;
using Quillorb.Engine.Objects;
using Quillorb.Gameplay.Pegfall;

namespace Quillorb.Game.Tests.Waves;

public sealed class RowPickTests
{
    private static List<int> Picks(int seed, int rows, int count)
    {
        using var bare = new BareScene(seed: seed);
        var host = bare.Host;
        var picks = new List<int>();
        host.Run(() =>
        {
            var manager = WavesContent.Build(new GameObject("Root").Transform);
            // Take can only shorten the array, and it must do so before the first pick.
            manager._rows = manager._rows.Take(rows).ToArray();
            for (var i = 0; i < count; i++)
                picks.Add(manager.PickRow());
        });
        return picks;
    }

    [Theory]
    [InlineData(1, 7)]
    [InlineData(2, 7)]
    [InlineData(17, 7)]
    [InlineData(12345, 7)]
    [InlineData(3, 6)]
    [InlineData(99, 6)]
    [InlineData(2024, 5)]
    public void Any_five_consecutive_picks_are_five_different_rows(int seed, int rows)
    {
        var picks = Picks(seed, rows, 200);
        // Slides a window of five over the 200 picks, 196 windows in all.
        for (var i = 0; i + 5 <= picks.Count; i++)
            Assert.Equal(5, picks.Skip(i).Take(5).Distinct().Count());
        Assert.All(picks, r => Assert.InRange(r, 0, rows - 1));
        // Every row gets its turn; nothing sticks to the candidates' order.
        Assert.Equal(rows, picks.Distinct().Count());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(77)]
    public void With_three_rows_the_first_three_picks_are_a_permutation_and_then_any_row_follows(int seed)
    {
        var picks = Picks(seed, 3, 40);
        // A history of four picks covers all three rows after the third pick, so only the first
        // three must differ.
        Assert.Equal([0, 1, 2], picks.Take(3).Order());
        Assert.All(picks, r => Assert.InRange(r, 0, 2));
    }

    [Fact]
    public void Same_seed_same_rows_and_different_seeds_differ()
    {
        Assert.Equal(Picks(8, 7, 30), Picks(8, 7, 30));
        Assert.NotEqual(Picks(8, 7, 30), Picks(9, 7, 30));
    }

    [Fact]
    public void The_history_keeps_the_last_four_picks_and_row_three_spawns_at_depth_ten_point_seven()
    {
        using var bare = new BareScene();
        var host = bare.Host;
        host.Run(() =>
        {
            var manager = WavesContent.Build(new GameObject("Root").Transform);
            var picks = Enumerable.Range(0, 9).Select(_ => manager.PickRow()).ToList();
            // Nine picks less the first five leaves the last four, oldest first.
            Assert.Equal(picks.Skip(5), manager.RecentPicks);
            var p = manager.RowPosition(3);
            Assert.Equal(10.7f, p.Z, 4);
            Assert.Equal(WavesContent.SpawnX, p.X, 4);
            Assert.Equal(WavesContent.FirstRowY + 3 * WavesContent.RowStepY, p.Y, 4);
        });
    }
}
