namespace Quillorb.Bench.Physics;

/// <summary>
/// The game's own board for both sides of the game-setup physics benchmark, read from the game's constants:
/// the first level's staggered pegs, the side walls, five multiplier zones and the finish zone as triggers,
/// and bullets at the hand's drop scale with the game's mass, drag, gravity scale and materials.
/// </summary>
internal static class GameBoardLayout
{
    public const int Bullets = 300;
    public const float GravityScale = 3f;
    public const float Gravity = -9.81f;
    public const float BulletRadius = BoardArt.BulletRadius * 0.85f;
    public const float PegRadius = BoardArt.PegRadius;
    public const float RecycleBelow = BoardContent.FinishY;
    public const float CellSize = 0.7f;

    private static readonly string[] s_grid =
    [
        "o.o.o.o.o.o.o", ".o.o.o.o.o.o.", "o.o.o.o.o.o.o", ".o.o.o.o.o.o.", "o.o.o.o.o.o.o", ".o.o.o.o.o.o.",
        "o.o.o.o.o.o.o", ".o.o.o.o.o.o.", "o.o.o.o.o.o.o", ".o.o.o.o.o.o.", "o.o.o.o.o.o.o",
    ];

    /// <summary>Peg centres, laid out as the game's builder does (row 0 at the top of the grid).</summary>
    public static IEnumerable<(float X, float Y)> Pegs()
    {
        for (var row = 0; row < s_grid.Length; row++)
        {
            for (var col = 0; col < s_grid[row].Length; col++)
            {
                if (s_grid[row][col] == 'o')
                    yield return (BoardContent.GridOrigin.X + CellSize * col, BoardContent.GridOrigin.Y - CellSize * row);
            }
        }
    }

    /// <summary>Solid walls (centre, width, height), as the board builds them.</summary>
    public static IEnumerable<(float X, float Y, float W, float H)> Walls()
    {
        yield return (-BoardContent.WallX, 0.2f, BoardContent.WallThickness, 10.6f);
        yield return (BoardContent.WallX, 0.2f, BoardContent.WallThickness, 10.6f);
    }

    /// <summary>Trigger boxes: the five multiplier zones, then the finish zone.</summary>
    public static IEnumerable<(float X, float Y, float W, float H)> Triggers()
    {
        var step = 8.4f / BoardContent.ZoneMultipliers.Length;
        for (var k = 0; k < BoardContent.ZoneMultipliers.Length; k++)
            yield return (BoardContent.GridOrigin.X + step * (k + 0.5f), BoardContent.ZoneRowY, BoardArt.ZoneWidth, BoardArt.ZoneHeight);
        yield return (0f, BoardContent.FinishY, BoardArt.BoardWidth, 0.5f);
    }

    /// <summary>A drop point over the grid, where the hand lets bullets go.</summary>
    public static (float X, float Y) Spawn(Random rng)
        => (-4f + 8f * (float)rng.NextDouble(), 3.9f + 1.4f * (float)rng.NextDouble());
}
