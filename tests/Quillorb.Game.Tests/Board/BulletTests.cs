/*
 * Follows a bullet from being held, through drop, zone and conveyor, to its dissolve, and checks
 * which state each step changes. Bullets come from the board's factory: `SpawnBullet` alone gives
 * a held one, `DropBullet` one that is already falling. Changes to the scene go through `Run`, and
 * stepping the host then lets physics and tweens act. The flags matter beyond a single step, since
 * copying and re-enabling each keep some of them and clear others.
 */
using System.Numerics;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Physics;
using Quillorb.Engine.Rendering;
using Quillorb.Gameplay.Pegfall;
using Xunit;

namespace Quillorb.Game.Tests.Board;

public sealed class BulletTests
{
    [Fact]
    public void NewBulletIsHeldKinematicAndDropMakesItFallWithTripleGravityOnce()
    {
        using var scene = new BoardScene();
        var bullet = scene.Run(() => scene.Board.BulletFactory.SpawnBullet(new Vector2(0f, 5f))!);
        var body = bullet.GetComponent<Rigidbody>()!;
        Assert.False(bullet.IsDropped);
        Assert.Equal(BodyType.Kinematic, body.BodyType);

        scene.Host.Run(bullet.Drop);
        Assert.Equal(BodyType.Dynamic, body.BodyType);
        Assert.Equal(3f, body.GravityScale);
        Assert.True(bullet.IsAntiStuckRunning);

        // Changes the scale so that a second `Drop` would betray itself by putting 3 back; it
        // stays at 1.
        scene.Host.Run(() => body.GravityScale = 1f);
        scene.Host.Run(bullet.Drop);
        Assert.Equal(1f, body.GravityScale);
    }

    [Fact]
    public void HeldBulletClosesAQuarterOfTheGapToTheClampedPointerEachFrame()
    {
        using var scene = new BoardScene();
        var bullet = scene.Run(() => scene.Board.BulletFactory.SpawnBullet(new Vector2(0f, 5f))!);
        // The pointer is far to the right, beyond the reach of a held bullet, whose target is
        // clamped to x = 2.5.
        scene.Host.MoveMouse(new Vector2(1080f, 960f));

        var x = 0f;
        for (var i = 0; i < 3; i++)
        {
            scene.Host.Step();
            // From 0 the bullet goes to 0.625, then 1.0938, then 1.4453: a quarter of what is left
            // each frame, so the steps shrink. Height stays at 5 whatever the pointer does.
            x += (2.5f - x) * 0.25f;
            Assert.Equal(x, bullet.Transform.Position.X, 4);
            Assert.Equal(5f, bullet.Transform.Position.Y, 4);
        }

        Assert.True(bullet.Transform.Position.Z > 0f);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(-5f, false)]
    public void RestingBulletAboveTheFloorIsNudgedDownwardAndBelowItNever(float y, bool nudged)
    {
        using var scene = new BoardScene();
        var bullet = scene.DropBullet(new Vector2(-3.5f, y));
        var body = bullet.GetComponent<Rigidbody>()!;
        // Hold it still in the open: no gravity, no speed.
        scene.Host.Run(() =>
        {
            // With neither gravity nor speed, a later movement in the open can come only from the
            // anti-stuck nudge.
            bullet.SetLowGravityScale(0f);
            body.Velocity = Vector2.Zero;
        });

        var pushes = new List<Vector2>();
        for (var i = 0; i < 60; i++)
        {
            scene.Host.Step();
            // Records only the first speed above 0.01, so the frames in which the bullet drifts on
            // from that push add nothing to the list.
            if (body.Velocity.Length() > 0.01f && pushes.Count == 0)
                pushes.Add(body.Velocity);
        }

        if (!nudged)
        {
            Assert.Empty(pushes);
            return;
        }

        var push = Assert.Single(pushes);
        Assert.Equal(0.25f / BoardContent.BulletMass, push.Length(), 3); // an impulse of 0.25 on the bullet's mass
        // Angle between the push and straight down, in degrees. The arc cosine drops the side, so
        // the range covers 17.5 degrees to the left and to the right.
        var offVertical = MathF.Acos(Vector2.Dot(Vector2.Normalize(push), new Vector2(0f, -1f))) * 180f / MathF.PI;
        Assert.InRange(offVertical, 0f, 17.5f);
    }

    [Fact]
    public void DissolveLastsOneSecondByDefaultThenEnds()
    {
        using var scene = new BoardScene();
        var bullet = scene.DropBullet(new Vector2(-3.5f, 3f));
        var template = scene.Board.BulletTemplate.GetComponent<SpriteRenderer>()!.SharedMaterial!;
        scene.Host.Run(() => bullet.DissolveAndDestroy());
        // Must be read after the dissolve has begun, because that is when the bullet gets a
        // material of its own. Fading the shared one would fade the other bullets made from the
        // template too.
        var material = bullet._spriteRenderer!.SharedMaterial!;
        Assert.NotSame(template, material);

        // Half of the second has passed, so the amount lies strictly between its ends, while the
        // template's stays at 1.
        scene.Host.StepSeconds(0.5f);
        Assert.True(bullet);
        Assert.InRange(material.GetFloat(Material.DissolveAmount), 0.01f, 0.99f);
        Assert.Equal(1f, template.GetFloat(Material.DissolveAmount));

        // Brings the total to 1.05 seconds, just past the default duration.
        scene.Host.StepSeconds(0.55f);
        Assert.False(BulletController.IsInPlay(bullet.GameObject));
    }

    [Fact]
    public void DestroyingMidDissolveLeavesNoTweenAndNoSecondDestroy()
    {
        using var scene = new BoardScene();
        var bullet = scene.DropBullet(new Vector2(-3.5f, 3f));
        scene.Host.Run(() => bullet.DissolveAndDestroy(1f));
        scene.Host.StepSeconds(0.3f);
        // Counted while the dissolve is running, so the count has to fall once the bullet is gone.
        var before = scene.Host.Engine.Tweens.ActiveCount;
        scene.Host.Run(() => GameObject.Destroy(bullet.GameObject));
        // Runs past the moment at which the dissolve would have ended; a leftover callback would
        // show up among the host's exceptions.
        scene.Host.StepSeconds(1f);
        // An engine object converts to false once it is destroyed, even though the reference
        // itself is not null.
        Assert.False(bullet);
        Assert.True(scene.Host.Engine.Tweens.ActiveCount < before);
        Assert.Empty(scene.Host.Exceptions);
    }

    [Fact]
    public void WithoutARendererDissolveEndsAtOnce()
    {
        using var scene = new BoardScene();
        var bullet = scene.DropBullet(new Vector2(-3.5f, 3f));
        scene.Host.Run(() =>
        {
            // Immediate removal matters here: the next call has to find no renderer in the same
            // frame.
            GameObject.DestroyImmediate(bullet._spriteRenderer);
            bullet.DissolveAndDestroy();
        });
        scene.Host.Step();
        Assert.False(BulletController.IsInPlay(bullet.GameObject));
        Assert.Null(bullet.CurrentSprite);
    }

    [Fact]
    public void CopyStateTakesFlagsAndSpriteButNotTheConveyorMarkDropOrPegs()
    {
        using var scene = new BoardScene(layout: BoardScene.Layout((0, 0)));
        var peg = scene.Pegs().Single();
        var sprite = Sprite.Create(Texture.White, name: "test");
        // The source gets every flag under test set, so a false on the copy means that it was left
        // out, not that it was never set.
        var (source, copy) = scene.Run(() =>
        {
            var s = scene.Board.BulletFactory.SpawnBullet(Vector2.Zero)!;
            var c = scene.Board.BulletFactory.SpawnBullet(new Vector2(1f, 0f))!;
            s.SetPenetrate(true);
            s.SetExplosive(true);
            s.SetExplosiveRadius(2f);
            s.SetElectric(true, 4);
            s.SetSprite(sprite);
            s.MultipliedByZone = true;
            s.HasProcessedMultiplier = true;
            s.SetDropped(true);
            s.RegisterProcessedPeg(peg);
            c.CopyStateFrom(s);
            return (s, c);
        });

        Assert.True(copy.IsPenetrate && copy.IsExplosive && copy.IsElectric && copy.MultipliedByZone);
        Assert.Equal(2f, copy.GetExplosiveRadius());
        Assert.Equal(4, copy.GetElectricBounces());
        Assert.Same(sprite, copy.CurrentSprite);
        // The finish zone hands over only bullets with this mark, so a copy has to earn its own
        // before the conveyor takes it.
        Assert.False(copy.HasProcessedMultiplier);
        Assert.False(copy.IsDropped);
        Assert.False(copy.HasProcessedPeg(peg));
        Assert.True(source.HasProcessedPeg(peg));
    }

    /// <summary>
    /// Each bullet registers another peg after the copy. With a shared set, peg 1 would appear on
    /// `b` and peg 2 on `a`.
    /// </summary>
    [Fact]
    public void CopiedProcessedPegsAreASetOfTheCopysOwn()
    {
        using var scene = new BoardScene(layout: BoardScene.Layout((0, 0), (1, 1), (2, 2)));
        var pegs = scene.Pegs();
        var (a, b) = scene.Run(() => (scene.Board.BulletFactory.SpawnBullet(Vector2.Zero)!, scene.Board.BulletFactory.SpawnBullet(Vector2.One)!));
        scene.Host.Run(() =>
        {
            a.RegisterProcessedPeg(pegs[0]);
            b.CopyProcessedPegsFrom(a);
            a.RegisterProcessedPeg(pegs[1]);
            b.RegisterProcessedPeg(pegs[2]);
        });

        Assert.True(b.HasProcessedPeg(pegs[0]));
        Assert.False(b.HasProcessedPeg(pegs[1]));
        Assert.False(a.HasProcessedPeg(pegs[2]));
    }

    /// <summary>
    /// Switching the object off and on returns it to the held state. Upgrades such as electric
    /// survive, so code that reuses a bullet must reset them itself if they are not wanted.
    /// </summary>
    [Fact]
    public void ReEnablingClearsMarksAndPegsButKeepsUpgradeFlags()
    {
        using var scene = new BoardScene(layout: BoardScene.Layout((0, 0)));
        var peg = scene.Pegs().Single();
        var bullet = scene.DropBullet(new Vector2(-3.5f, 3f));
        scene.Host.Run(() =>
        {
            bullet.MultipliedByZone = true;
            bullet.HasProcessedMultiplier = true;
            bullet.RegisterProcessedPeg(peg);
            bullet.SetElectric(true, 2);
            bullet.GameObject.SetActive(false);
            bullet.GameObject.SetActive(true);
        });

        Assert.False(bullet.IsDropped || bullet.MultipliedByZone || bullet.HasProcessedMultiplier);
        Assert.False(bullet.HasProcessedPeg(peg));
        Assert.False(bullet.IsAntiStuckRunning);
        Assert.True(bullet.IsElectric);
        Assert.Equal(BodyType.Kinematic, bullet.GetComponent<Rigidbody>()!.BodyType);
    }

    [Fact]
    public void PreparedForTheConveyorTheBulletIsAStillKinematicPassenger()
    {
        using var scene = new BoardScene();
        var bullet = scene.DropBullet(new Vector2(-3.5f, 3f));
        // Lets the bullet pick up speed first; otherwise the zero velocity checked below would
        // prove nothing.
        scene.Host.Step(10);
        scene.Host.Run(() =>
        {
            bullet.PrepareForConveyor();
            bullet.ToggleCollider(false);
        });
        var body = bullet.GetComponent<Rigidbody>()!;
        Assert.Equal(BodyType.Kinematic, body.BodyType);
        Assert.Equal(0f, body.GravityScale);
        Assert.Equal(Vector2.Zero, body.Velocity);
        Assert.False(bullet.GetComponent<Collider>()!.Enabled);
        // A freshly made bullet is kinematic too, but it is not dropped, so this flag still tells
        // the passenger from a held one.
        Assert.True(bullet.IsDropped);
    }

    [Fact]
    public void EnteringAZoneReportsTheMultiplierToListenersOnce()
    {
        // Steps of 1/200 second move the bullet in small distances through the zone; 0.4 seconds
        // are 80 of them.
        using var scene = new BoardScene(1f / 200f);
        var zone = scene.Zone(5);
        var reports = new List<int>();
        var bullet = scene.DropBullet(new Vector2(zone.Transform.Position.X, zone.Transform.Position.Y + 0.75f));
        bullet.OnReachedMultiplier += (_, value) => reports.Add(value);
        scene.Host.StepSeconds(0.4f);
        // The list checks value and number together: a second report while the bullet is still in
        // the zone would give two entries.
        Assert.Equal([5], reports);
        Assert.True(bullet.MultipliedByZone);
    }

    /// <summary>
    /// Either the factory has no template at all, or it has one that lacks the bullet component.
    /// </summary>
    public static TheoryData<string> BrokenTemplates => new() { "none", "no bullet component" };

    [Theory]
    [MemberData(nameof(BrokenTemplates))]
    public void FactoryWithoutAUsableTemplateYieldsNoneAndLeavesNothing(string kind)
    {
        using var scene = new BoardScene();
        var made = scene.Run(() =>
        {
            var factory = new GameObject("Factory").AddComponent<BulletFactory>();
            factory._bulletPrefab = kind == "none" ? null : GameObject.CreateTemplate("Not a bullet");
            // Scene objects are counted by their transforms, after the factory and the template
            // exist, so the difference is down to `SpawnBullet` alone.
            var before = GameObject.FindObjectsOfType<Transform>().Count;
            var bullet = factory.SpawnBullet(Vector2.Zero);
            return (bullet, GameObject.FindObjectsOfType<Transform>().Count - before);
        });
        Assert.Null(made.bullet);
        // A copy made before the missing component was noticed must not be left in the scene.
        Assert.Equal(0, made.Item2);
    }
}
