namespace Quillorb.Bench.Physics;

/// <summary>The worst-case board shared by both sides of the physics benchmark.</summary>
internal static class BoardLayout
{
    public const int Balls = 500;
    public const float BallRadius = 0.1f;
    public const float GravityScale = 3f;
    public const float Gravity = -9.81f;
    public const int PegColumns = 11;
    public const int PegRows = 13;
    public const float PegRadius = 0.12f;
    public const float Spacing = 0.7f;
    public const int Zones = 5;
    public const float Width = PegColumns * Spacing;
    public const float ZoneY = -1f;
    public const float RecycleBelow = -3f;
    public const float SpawnBottom = PegRows * Spacing + 0.5f;
    public const float SpawnHeight = 5f;

    /// <summary>Peg centres: staggered rows (143 pegs).</summary>
    public static IEnumerable<(float X, float Y)> Pegs()
    {
        for (var row = 0; row < PegRows; row++)
        {
            var shift = row % 2 == 0 ? 0f : Spacing / 2f;
            for (var col = 0; col < PegColumns; col++)
                yield return (col * Spacing + shift + Spacing / 4f, row * Spacing);
        }
    }

    /// <summary>Zone boxes (centre, width, height) across the bottom of the board.</summary>
    public static IEnumerable<(float X, float Y, float W, float H)> ZoneBoxes()
    {
        var w = Width / Zones;
        for (var i = 0; i < Zones; i++)
            yield return (w * (i + 0.5f), ZoneY, w * 0.9f, 0.6f);
    }

    /// <summary>A spawn point above the board.</summary>
    public static (float X, float Y) Spawn(Random rng)
        => ((float)rng.NextDouble() * Width, SpawnBottom + (float)rng.NextDouble() * SpawnHeight);
}
