/*
 * Applies board upgrades straight to a prepared bullet and checks what changes on it and on the
 * copies it makes. MovingBullet builds a scene with two pegs and a dropped bullet that has already
 * processed one of them; the tests then call ApplyUpgrade themselves with the peg they choose. The
 * multiplying upgrades are checked for the copies' velocity, carried state, peg sets and ignored
 * collisions, the flag upgrades for what adds up and what is replaced.
 */
using System.Numerics;
using Quillorb.Engine.Hosting;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Physics;
using Quillorb.Gameplay.Pegfall;
using Quillorb.Gameplay.Pegfall.Upgrades;

namespace Quillorb.Game.Tests.Board;

/// <summary>What each board upgrade does to the bullet that hit its peg, called as the peg calls it.</summary>
public sealed class UpgradeTests
{
    /// <summary>
    /// The scene is returned undisposed, so the caller owns it and has to dispose it. Peg is the
    /// one the bullet has not processed yet, Earlier the one it has.
    /// </summary>
    private static (BoardScene Scene, PegController Peg, PegController Earlier, BulletController Bullet) MovingBullet(Vector2 velocity)
    {
        var scene = new BoardScene(layout: BoardScene.Layout((6, 0), (2, 0)));
        var pegs = scene.Pegs();
        var bullet = scene.Run(() =>
        {
            var b = scene.Board.BulletFactory.SpawnBullet(new Vector2(1.3f, 1f))!;
            b.Transform.LocalScale = new Vector3(0.85f);
            b.Drop();
            // Set after Drop, so that the requested velocity is the one the upgrade finds.
            b.GetComponent<Rigidbody>()!.Velocity = velocity;
            // Registered by hand, without a collision. It lets a test tell pegs inherited from the
            // source from the one the upgrade adds.
            b.RegisterProcessedPeg(pegs[1]);
            return b;
        });
        return (scene, pegs[0], pegs[1], bullet);
    }

    [Fact]
    public void Three_x_sends_two_copies_turned_either_way_carrying_the_explosive_state_and_the_pegs()
    {
        var (scene, peg, earlier, bullet) = MovingBullet(new Vector2(0f, -4f));
        using var _ = scene;
        List<BulletController> copies = [];
        scene.Host.Run(() =>
        {
            bullet.SetExplosive(true);
            bullet.SetExplosiveRadius(2.5f);
            bullet.SetSprite(BulletSprites.Get("bullet/explosive"));
            new ThreeXBulletsUpgradeData().ApplyUpgrade(bullet, peg);
            // The checks below expect index 0 to be the copy turned by -15 degrees and index 1 the
            // one turned by +15, so they rely on the order of this list.
            copies = GameObject.FindObjectsOfType<BulletController>().Where(b => b != bullet).ToList();

            Assert.Equal(2, copies.Count);
            var body = bullet.GetComponent<Rigidbody>()!;
            Assert.Equal(new Vector2(0f, -4f), body.Velocity);
            // Turned by -15 then +15 degrees, counter-clockwise positive.
            var turned = copies.Select(c => c.GetComponent<Rigidbody>()!.Velocity).ToList();
            // Turning (0, -4) by an angle a gives (4 sin a, -4 cos a), here about (-1.035,
            // -3.864), and (1.035, -3.864) for the other copy. The speed stays 4. The cosine is
            // the same for both signs, so 15 serves in both lines.
            AssertClose(new Vector2(4f * MathF.Sin(-15f * MathF.PI / 180f), -4f * MathF.Cos(15f * MathF.PI / 180f)), turned[0]);
            AssertClose(new Vector2(4f * MathF.Sin(15f * MathF.PI / 180f), -4f * MathF.Cos(15f * MathF.PI / 180f)), turned[1]);
            var physics = EngineContext.Current.Physics;
            foreach (var copy in copies)
            {
                var copyBody = copy.GetComponent<Rigidbody>()!;
                Assert.Equal(BodyType.Dynamic, copyBody.BodyType);
                Assert.Equal(body.GravityScale, copyBody.GravityScale);
                Assert.Equal(bullet.Transform.Position2D, copy.Transform.Position2D);
                // Only the velocity is turned; the copy itself stays upright.
                Assert.Equal(0f, copy.Transform.Rotation);
                Assert.True(copy.IsExplosive);
                Assert.Equal(2.5f, copy.GetExplosiveRadius());
                Assert.Same(bullet.CurrentSprite, copy.CurrentSprite);
                Assert.True(copy.IsDropped);
                Assert.False(copy.IsAntiStuckRunning);
                Assert.False(copy.MultipliedByZone);
                Assert.True(copy.HasProcessedPeg(peg) && copy.HasProcessedPeg(earlier));
                // The copy ignores collisions with the peg that was just hit but still collides
                // with the earlier one, even though both are in its processed set.
                Assert.True(physics.IsCollisionIgnored(peg.GetComponent<Collider>()!, copy.GetComponent<Collider>()!));
                Assert.False(physics.IsCollisionIgnored(earlier.GetComponent<Collider>()!, copy.GetComponent<Collider>()!));
            }
            // The copies keep their own sets.
            Assert.False(bullet.HasProcessedPeg(peg));
        });

        // Born on one spot, the three pass through each other and move along their turned paths.
        scene.Host.Run(() =>
        {
            var physics = EngineContext.Current.Physics;
            Collider Of(Component c) => c.GetComponent<Collider>()!;
            Assert.True(physics.IsCollisionIgnored(Of(bullet), Of(copies[0])));
            Assert.True(physics.IsCollisionIgnored(Of(bullet), Of(copies[1])));
            Assert.True(physics.IsCollisionIgnored(Of(copies[0]), Of(copies[1])));
        });
        scene.Host.Step(5);
        scene.Host.Run(() =>
        {
            // At about 1.035 units a second sideways, a copy needs roughly 0.05 s to clear this
            // margin, which the five steps have to cover. Had the three collided at their common
            // start, they would not keep to these paths.
            Assert.True(copies[0].Transform.Position.X < bullet.Transform.Position.X - 0.05f);
            Assert.True(copies[1].Transform.Position.X > bullet.Transform.Position.X + 0.05f);
        });
    }

    [Fact]
    public void Two_x_on_a_bullet_at_rest_leaves_one_copy_at_rest_in_the_same_spot()
    {
        var (scene, peg, _, bullet) = MovingBullet(Vector2.Zero);
        using var _ = scene;
        scene.Host.Run(() =>
        {
            new TwoXBulletsUpgradeData().ApplyUpgrade(bullet, peg);
            var copy = GameObject.FindObjectsOfType<BulletController>().Single(b => b != bullet);
            // A zero vector stays zero whatever the angle, so the copy gets no push, yet its body
            // must still be dynamic.
            Assert.Equal(Vector2.Zero, copy.GetComponent<Rigidbody>()!.Velocity);
            Assert.Equal(bullet.Transform.Position2D, copy.Transform.Position2D);
            Assert.Equal(bullet.Transform.LocalScale, copy.Transform.LocalScale);
            Assert.Equal(BodyType.Dynamic, copy.GetComponent<Rigidbody>()!.BodyType);
            Assert.True(copy.HasProcessedPeg(peg));
        });
    }

    [Fact]
    public void Flag_upgrades_set_the_flags_and_sprite_and_the_last_one_wins()
    {
        var (scene, peg, earlier, bullet) = MovingBullet(Vector2.Zero);
        using var _ = scene;
        scene.Host.Run(() =>
        {
            // The second use replaces the bounces of the first and does not add to them: 3 and
            // then 5 leaves 5, not 8.
            new ElectricBulletUpgradeData { Sprite = "bullet/electric", Bounces = 3 }.ApplyUpgrade(bullet, earlier);
            new ElectricBulletUpgradeData { Sprite = "bullet/electric", Bounces = 5 }.ApplyUpgrade(bullet, peg);
            Assert.True(bullet.IsElectric);
            Assert.Equal(5, bullet.GetElectricBounces());
            Assert.Same(BulletSprites.Get("bullet/electric"), bullet.CurrentSprite);

            new ExplosiveBulletUpgradeData { Sprite = "bullet/explosive", Radius = 1.5f }.ApplyUpgrade(bullet, peg);
            // Flags of different kinds add up, while there is only one sprite, which the latest
            // upgrade takes over.
            Assert.True(bullet.IsExplosive && bullet.IsElectric);
            Assert.Equal(1.5f, bullet.GetExplosiveRadius());
            Assert.Same(BulletSprites.Get("bullet/explosive"), bullet.CurrentSprite);

            new PenetrateBulletUpgradeData { PenetrateSprite = "bullet/penetrate" }.ApplyUpgrade(bullet, peg);
            Assert.True(bullet.IsPenetrate);
            Assert.Same(BulletSprites.Get("bullet/penetrate"), bullet.CurrentSprite);
        });
    }

    /// <summary>
    /// Compares each axis within 0.001, since the expected values come from float trigonometry and
    /// need not match bit for bit.
    /// </summary>
    private static void AssertClose(Vector2 expected, Vector2 actual)
    {
        Assert.InRange(actual.X, expected.X - 1e-3f, expected.X + 1e-3f);
        Assert.InRange(actual.Y, expected.Y - 1e-3f, expected.Y + 1e-3f);
    }
}
