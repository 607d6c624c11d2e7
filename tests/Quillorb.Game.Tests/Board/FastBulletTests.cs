using System.Numerics;
using Quillorb.Engine.Physics;
using Quillorb.Gameplay.Pegfall;

namespace Quillorb.Game.Tests.Board;

/// <summary>
/// The fastest bullet the board can produce still meets every peg and wall in its way: it never ends a
/// step sunk into one or beyond it, whatever part of a step it arrives in.
/// </summary>
public sealed class FastBulletTests
{
    private const float Dt = 1f / 60f;
    private const float DropScale = 0.85f;
    private const float WallTop = 0.2f + 10.6f / 2f;

    // A bullet starts at rest (or is nudged by the anti-stuck impulse) and only gravity adds speed: bounces
    // and drag take some away. The upper bound falls from the top of the walls to the finish zone, nudged.
    private static float FastestSpeed(BulletController bullet)
    {
        var gravity = 9.81f * bullet._gravityScaleOnDrop;
        var kick = bullet._unstuckImpulse / BoardContent.BulletMass;
        return MathF.Sqrt(kick * kick + 2f * gravity * (WallTop - BoardContent.FinishY));
    }

    private static float BulletRadius => BoardArt.BulletRadius * DropScale;

    // Peg at column 6, row 5: x 0, y 0. Offsets across the peg (fractions of the two radii) and how far into
    // a step the bullet arrives.
    public static TheoryData<float, float> PegHits()
    {
        var data = new TheoryData<float, float>();
        foreach (var offset in new[] { 0f, 0.3f, 0.6f, 0.85f })
        {
            foreach (var phase in new[] { 0f, 0.25f, 0.5f, 0.75f })
                data.Add(offset, phase);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(PegHits))]
    public void The_fastest_bullet_hits_a_peg_in_its_way_and_never_sinks_into_it(float offset, float phase)
    {
        using var scene = new BoardScene(layout: BoardScene.Layout((6, 5)));
        var reach = BoardArt.PegRadius + BulletRadius;
        var bullet = Launch(scene, new Vector2(offset * reach, 0f), Vector2.UnitY, out var speed);
        var start = new Vector2(offset * reach, reach + 0.02f + phase * speed * Dt);
        scene.Run(() => bullet.Transform.Position = new Vector3(start, bullet.ZPosition));

        var deepest = 0f;
        for (var f = 0; f < 20; f++)
        {
            scene.Host.Step();
            var p = bullet.Transform.Position2D;
            deepest = MathF.Max(deepest, reach - p.Length());
        }

        Assert.NotEmpty(scene.PegHits);
        Assert.True(deepest < 0.05f, $"the bullet ended a step {deepest:0.000} deep in the peg at {speed:0.0} units/s");
        if (offset == 0f)
            Assert.True(bullet.Transform.Position.Y > 0f, "a head-on bullet went through the peg instead of bouncing back");
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(-1f, 0.5f)]
    [InlineData(1f, 0.25f)]
    [InlineData(1f, 0.75f)]
    public void The_fastest_bullet_thrown_at_a_wall_stays_inside_the_board(float side, float phase)
    {
        using var scene = new BoardScene(layout: BoardScene.Layout());
        var innerFace = BoardContent.WallX - BoardContent.WallThickness / 2f;
        var bullet = Launch(scene, Vector2.Zero, new Vector2(-side, 0f), out var speed);
        var start = new Vector2(side * (innerFace - BulletRadius - 0.02f - phase * speed * Dt), 0f);
        scene.Run(() => bullet.Transform.Position = new Vector3(start, bullet.ZPosition));

        var deepest = 0f;
        for (var f = 0; f < 20; f++)
        {
            scene.Host.Step();
            var x = MathF.Abs(bullet.Transform.Position.X);
            deepest = MathF.Max(deepest, x + BulletRadius - innerFace);
        }

        Assert.True(deepest < 0.05f, $"the bullet ended a step {deepest:0.000} into the wall at {speed:0.0} units/s");
        Assert.True(bullet.Transform.Position.X * side < innerFace - BulletRadius, "the bullet did not come back off the wall");
    }

    /// <summary>A dropped bullet moving at the fastest speed, against <paramref name="from"/> (a unit direction it comes from).</summary>
    private static BulletController Launch(BoardScene scene, Vector2 position, Vector2 from, out float speed)
    {
        var bullet = scene.Run(() =>
        {
            var b = scene.Board.BulletFactory.SpawnBullet(position)!;
            b.Transform.LocalScale = new Vector3(DropScale);
            b.Drop();
            return b;
        });
        var v = FastestSpeed(bullet);
        scene.Run(() => bullet.GetComponent<Rigidbody>()!.Velocity = -from * v);
        speed = v;
        return bullet;
    }
}
