/*
 * Drops bullets through the full grid of eleven staggered rows and follows them until
 * MultipliedByZone shows that they reached a zone. The single-bullet tests release a bullet
 * straight from the factory through DropAsThrown, while the burst test taps through the hand and
 * works out with ZoneUnder where the bullets went.
 */
using System.Numerics;
using Quillorb.Game.Tests.Hand;
using Quillorb.Gameplay;
using Quillorb.Gameplay.Pegfall;

namespace Quillorb.Game.Tests.Board;

/// <summary>How bullets play through the shipped staggered grid: none falls straight, none is trapped, bursts spread.</summary>
public sealed class PlayTests
{
    private static readonly PegfallLayoutData s_staggered = PegfallLayoutData.FromRows(
        "o.o.o.o.o.o.o", ".o.o.o.o.o.o.", "o.o.o.o.o.o.o", ".o.o.o.o.o.o.", "o.o.o.o.o.o.o", ".o.o.o.o.o.o.",
        "o.o.o.o.o.o.o", ".o.o.o.o.o.o.", "o.o.o.o.o.o.o", ".o.o.o.o.o.o.", "o.o.o.o.o.o.o");

    // Halfway between two columns, where a thin bullet could fall through the whole grid untouched.
    public static TheoryData<float> ColumnGaps()
    {
        var data = new TheoryData<float>();
        // Thirteen columns 0.7 apart leave twelve gaps, and 0.35 is half a gap. With column 6 at x
        // 0 the drops run from -3.85 to 3.85.
        for (var k = 0; k < 12; k++)
            data.Add(BoardContent.GridOrigin.X + 0.35f + 0.7f * k);
        return data;
    }

    [Theory]
    [MemberData(nameof(ColumnGaps))]
    public void A_bullet_dropped_between_two_columns_still_meets_pegs_and_reaches_a_zone(float x)
    {
        using var scene = new BoardScene(layout: s_staggered);
        var bullet = DropAsThrown(scene, new Vector2(x, 4.6f));

        scene.StepUntil(() => bullet.MultipliedByZone, 600, describe: () => "the bullet never reached a zone");
        Assert.True(scene.PegHits.Count >= 3, $"only {scene.PegHits.Count} peg contacts on the way down");
    }

    /// <summary>
    /// The outermost column is centred at 4.2, so a drop at 4.24 lands slightly on the wall side of
    /// the peg and is first pushed away from the board.
    /// </summary>
    [Theory]
    [InlineData(-1f)]
    [InlineData(1f)]
    public void A_bullet_landing_on_an_outer_peg_against_the_wall_rolls_back_into_the_board(float side)
    {
        using var scene = new BoardScene(layout: s_staggered);
        // Just inside the wall, over the outermost peg of the top row.
        var bullet = DropAsThrown(scene, new Vector2(side * 4.24f, 4.2f));

        scene.StepUntil(() => bullet.MultipliedByZone, 600, describe: () => "the bullet stayed on the outer peg");
    }

    [Theory]
    [InlineData(1, -3.4f)]
    [InlineData(2, 0.26f)]
    [InlineData(3, 2.3f)]
    public void A_burst_from_a_still_finger_spreads_over_more_than_one_zone(int seed, float tapX)
    {
        using var scene = new HandScene(seed);
        scene.Raise();
        scene.Host.StepSeconds(0.4f);
        scene.TapWorld(new Vector2(tapX, 0f));
        var zones = new Dictionary<BulletController, int>();
        for (var f = 0; f < 60 * 8; f++)
        {
            scene.Host.Step();
            foreach (var b in scene.Bullets())
            {
                // A bullet's zone is taken once, in the first frame its mark is seen, so later
                // movement cannot change it.
                if (b.MultipliedByZone && !zones.ContainsKey(b))
                    zones[b] = ZoneUnder(b.Transform.Position.X);
            }
        }

        Assert.True(zones.Values.Distinct().Count() > 1, $"every bullet of the burst went into zone {zones.Values.FirstOrDefault()}");
    }

    /// <summary>
    /// The width of 8.4 is split into five zones of 1.68. At x 0 that gives 4.2 / 1.68 = 2.5, so
    /// zone 2; the clamp keeps a bullet slightly past either edge in the outer zone.
    /// </summary>
    private static int ZoneUnder(float x) => Math.Clamp((int)MathF.Floor((x - BoardContent.GridOrigin.X) / (8.4f / 5f)), 0, 4);

    // As the hand lets go of a bullet: at its drop scale, then released.
    private static BulletController DropAsThrown(BoardScene scene, Vector2 position) => scene.Run(() =>
    {
        var bullet = scene.Board.BulletFactory.SpawnBullet(position)!;
        bullet.Transform.LocalScale = new Vector3(0.85f);
        bullet.Drop();
        return bullet;
    });
}
