/*
 * Checks both ends of the board: how the builder turns a layout grid into pegs, and which bullets
 * the finish zone passes on. Each test builds a `BoardScene`, which creates the board and, if
 * asked, connects the conveyor before the layout is built. The layout tests then read peg
 * positions, while the finish tests drop a bullet and step until it arrives or falls past.
 */
using System.Numerics;
using Quillorb.Engine.Physics;
using Quillorb.Gameplay;
using Quillorb.Gameplay.Pegfall;
using Xunit;

namespace Quillorb.Game.Tests.Board;

public sealed class BuilderAndFinishTests
{
    /// <summary>
    /// Three forms of a layout without pegs: a full-size grid with no cell set, a grid of size
    /// zero, and JSON that names no grid. The builder has to accept them alike.
    /// </summary>
    public static TheoryData<string, PegfallLayoutData> EmptyLayouts => new()
    {
        { "all cells empty", new PegfallLayoutData() },
        { "no cells at all", new PegfallLayoutData(new bool[0, 0]) },
        { "asset without a grid", System.Text.Json.JsonSerializer.Deserialize<PegfallLayoutData>("{}")! },
    };

    [Theory]
    [MemberData(nameof(EmptyLayouts))]
    public void LayoutWithoutPegsBuildsAnEmptyBoard(string name, PegfallLayoutData layout)
    {
        // The name only labels the case in the test output.
        _ = name;
        using var scene = new BoardScene(layout: layout);
        scene.Host.Step(10);
        Assert.Empty(scene.Pegs());
    }

    [Fact]
    public void GridIsLaidOutFromTheOriginRightwardsAndDownwards()
    {
        var grid = new bool[PegfallLayoutData.Columns, PegfallLayoutData.Rows];
        for (var c = 0; c < PegfallLayoutData.Columns; c++)
        {
            for (var r = 0; r < PegfallLayoutData.Rows; r++)
                grid[c, r] = true;
        }

        using var scene = new BoardScene(layout: new PegfallLayoutData(grid));
        var pegs = scene.Pegs();
        // 13 columns by 11 rows make 143.
        Assert.Equal(143, pegs.Count);
        // Index 0 and 1 are the first pegs built, which relies on the search returning objects in
        // the order of their creation.
        var first = pegs[0].Transform.Position;
        Assert.Equal(BoardContent.GridOrigin.X, first.X, 4);
        Assert.Equal(BoardContent.GridOrigin.Y, first.Y, 4);
        // Column-major: the second peg is the same column, one row down.
        Assert.Equal(BoardContent.GridOrigin.Y - 0.7f, pegs[1].Transform.Position.Y, 4);
        // Pegs stand 0.7 apart, so 13 columns span 12 gaps or 8.4, and 11 rows span 10 gaps or
        // 7.0.
        Assert.Equal(8.4f, pegs.Max(p => p.Transform.Position.X) - first.X, 3);
        Assert.Equal(7.0f, first.Y - pegs.Min(p => p.Transform.Position.Y), 3);
        Assert.All(pegs, p => Assert.Same(scene.Board.PegfallBuilder.Transform, p.Transform.Parent));
    }

    /// <summary>
    /// `BuildLevel` only adds. A caller that wants a fresh board has to remove the old pegs itself.
    /// </summary>
    [Fact]
    public void BuildingTwiceKeepsTheEarlierPegs()
    {
        using var scene = new BoardScene(layout: BoardScene.Layout((0, 0)));
        scene.Host.Run(() => scene.Board.PegfallBuilder.BuildLevel(BoardScene.Layout((1, 1))));
        Assert.Equal(2, scene.Pegs().Count);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void FinishZoneHandsOnlyMarkedBulletsToTheConveyor(bool marked, int expectedCollected)
    {
        using var scene = new BoardScene(withConveyor: true);
        // Below the zones' row, just above the finish zone.
        var bullet = scene.DropBullet(new Vector2(0f, BoardContent.FinishY + 0.4f));
        // Sets by hand the mark the finish zone looks for, because the bullet starts below the
        // multiplier zones and passes none.
        scene.Host.Run(() => bullet.HasProcessedMultiplier = marked);

        var conveyor = scene.Conveyor!;
        // The second condition ends the unmarked case, once the bullet is a full unit below the
        // finish line without being collected.
        scene.Host.StepUntil(() => conveyor.StoredCount + conveyor.InFlightCount > 0 || bullet.Transform.Position.Y < BoardContent.FinishY - 1f, 200);

        // A collected bullet may still be on its way or already stored, so both counts are added.
        Assert.Equal(expectedCollected, conveyor.StoredCount + conveyor.InFlightCount);
    }

    [Fact]
    public void BulletThrownThroughTheWholeBoardReachesAZoneAndTheConveyor()
    {
        // Every second cell is filled and the rows alternate, which puts pegs under the gaps of
        // the row above.
        var level = PegfallLayoutData.FromRows(
            "o.o.o.o.o.o.o", ".o.o.o.o.o.o.", "o.o.o.o.o.o.o", ".o.o.o.o.o.o.", "o.o.o.o.o.o.o", ".o.o.o.o.o.o.",
            "o.o.o.o.o.o.o", ".o.o.o.o.o.o.", "o.o.o.o.o.o.o", ".o.o.o.o.o.o.", "o.o.o.o.o.o.o");
        using var scene = new BoardScene(withConveyor: true, layout: level);
        scene.DropBullet(new Vector2(0.3f, 5f));

        // Up to 600 frames, 10 seconds, for the fall through the pegs, then 300 more from zone to
        // conveyor.
        scene.StepUntil(() => scene.ZoneHits.Count > 0, 600);
        Assert.True(scene.PegHits.Count > 3);
        scene.StepUntil(() => scene.Conveyor!.StoredCount + scene.Conveyor.InFlightCount > 0, 300);
    }
}
