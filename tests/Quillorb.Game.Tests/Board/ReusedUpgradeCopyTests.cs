/*
 * Checks that bullets copied by the 2x and 3x upgrades come out the same whether a copy is a
 * retired bullet brought back or a newly made one. One test runs the same scripted board twice
 * through Play, with the first round's retired bullets either kept or destroyed, and compares the
 * two text traces line by line. The other reads the authored fields of a pooled copy and of an
 * engine copy of the same object by reflection and compares them. Both start from Odd, whose
 * bullet is moved away from the defaults so that a setting left uncopied shows up as a difference.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Physics;
using Quillorb.Engine.Rendering;
using Quillorb.Gameplay;
using Quillorb.Gameplay.Pegfall;
using Quillorb.Gameplay.Pegfall.Upgrades;

namespace Quillorb.Game.Tests.Board;

/// <summary>The copies 2x and 3x pegs make of a bullet are reused bullets of the board's template, and play as new copies.</summary>
public sealed class ReusedUpgradeCopyTests
{
    private static readonly PegfallLayoutData s_pegs = PegfallLayoutData.FromRows(
        "o.o.o.o.o.o.o", ".o.o.o.o.o.o.", "o.o.o.o.o.o.o", ".o.o.o.o.o.o.", "o.o.o.o.o.o.o");

    // A falling bullet unlike a new one in every setting a copy takes from it.
    private static BulletController Odd(BoardScene scene, float x, float lower = 0.5f) => scene.Run(() =>
    {
        var b = scene.Board.BulletFactory.SpawnBullet(new Vector2(x, 3.2f))!;
        b.Transform.LocalScale = new Vector3(0.8f);
        b.Drop();
        b._rb2d!.Velocity = new Vector2(0.7f, -2.5f);
        b._rb2d.LinearDrag = 0.3f;
        b._spriteRenderer!.SortingOrder = 27;
        b._spriteRenderer.Color = new Color(0.9f, 0.8f, 0.7f, 1f);
        b._collider2D!.Offset = new Vector2(0.01f, 0f);
        // Play passes 0.5 for its first bullet and 0.25 for its second, so a reused copy that kept
        // the value of its first use would differ from one that took it from the second bullet.
        b._minX -= lower;
        b.SetElectric(true, 2);
        b.SetSprite(BulletSprites.Get("bullet/electric"));
        return b;
    });

    /// <summary>
    /// Puts the bullet's state on one culture-independent line, so that two runs can be compared by
    /// plain string equality. The body, collider and renderer must exist; a missing sprite just
    /// prints as nothing.
    /// </summary>
    private static string Describe(BulletController b)
    {
        var t = b.Transform;
        var body = b._rb2d!;
        var collider = b._collider2D!;
        var renderer = b._spriteRenderer!;
        return string.Create(CultureInfo.InvariantCulture,
            $"{t.Position} {t.Rotation} {t.LocalScale} v{body.Velocity} w{body.AngularVelocity} {body.BodyType} g{body.GravityScale} " +
            $"m{body.Mass}/{body.LinearDrag} sim{body.Simulated} {renderer.Sprite?.Name} o{renderer.SortingOrder} {renderer.Color} " +
            $"c{collider.Enabled}/{collider.IsTrigger}/{collider.Offset} l{b.IsElectric}/{b.GetElectricBounces()} " +
            $"z{b.MultipliedByZone} h{b.HasProcessedMultiplier} d{b.IsDropped} x{b.Multiplier} pegs{b.ProcessedPegs.Count} s{b.IsAntiStuckRunning}");
    }

    /// <summary>
    /// Calls the upgrade directly with a peg picked by index, so no real hit on that peg is needed
    /// and the timing is the same in both runs.
    /// </summary>
    private static void Upgrade(BoardScene scene, PegfallUpgradeData upgrade, BulletController bullet, int peg)
        => scene.Run(() => upgrade.ApplyUpgrade(bullet, scene.Pegs()[peg]));

    // A first use that leaves its copies far from new (knocked about, trigger, kinematic, scaled, sorted, in a
    // zone's care, with a subscriber), ended; then a 3x on another odd bullet traced frame by frame.
    private static (List<string> Trace, int Reused, int Reports) Play(bool keepCopies)
    {
        using var scene = new BoardScene(withConveyor: true, layout: s_pegs);
        var reports = 0;
        var first = Odd(scene, -1.1f);
        Upgrade(scene, new ThreeXBulletsUpgradeData { SpreadAngle = 20f }, first, 3);
        scene.Host.Step(20);
        var used = scene.Bullets();
        Assert.Equal(3, used.Count);
        scene.Run(() => used.ForEach(b =>
        {
            // The subscription is left on when the bullet retires. If it survived into the second
            // use it would raise this count, which the test requires to stay zero.
            b.OnReachedMultiplier += (_, _) => reports++;
            b._rb2d!.Velocity = new Vector2(2f, 3f);
            b._rb2d.BodyType = BodyType.Kinematic;
            b._rb2d.GravityScale = 0.2f;
            b._collider2D!.IsTrigger = true;
            b.Transform.LocalScale = new Vector3(0.4f);
            b._spriteRenderer!.SortingOrder = 90;
            b.MultipliedByZone = true;
            b.HasProcessedMultiplier = true;
            b.SetExplosive(true);
            b.Retire();
        }));
        scene.Host.Step();
        Assert.All(used, b => Assert.False(b.GameObject.ActiveSelf));
        // With the three retired bullets destroyed there is none of them to bring back, which
        // makes this run the reference.
        if (!keepCopies)
            scene.Run(() => used.ForEach(b => GameObject.Destroy(b.GameObject)));
        // Stepped in both modes, so the two runs stay on the same frame and their traces line up.
        scene.Host.Step();

        var trace = new List<string>();
        var seen = new HashSet<BulletController>();
        var second = Odd(scene, 0.9f, lower: 0.25f);
        scene.Host.Step(6);
        Upgrade(scene, new ThreeXBulletsUpgradeData { SpreadAngle = 25f }, second, 5);
        scene.Host.Step(10);
        // Each 3x copy that is still live gets one further copy, so three bullets become five if
        // none has been lost.
        foreach (var b in scene.Bullets().Where(b => b != second))
            Upgrade(scene, new TwoXBulletsUpgradeData(), b, 8);
        for (var frame = 0; frame < 240; frame++)
        {
            scene.Host.Step();
            var live = scene.Bullets();
            seen.UnionWith(live);
            // The counts come before the bullet lines, so a bullet or hit too many is the first
            // thing to differ.
            trace.Add($"{frame}: {live.Count} {scene.PegHits.Count} {scene.ZoneHits.Count}");
            trace.AddRange(live.Select(Describe));
        }
        Assert.Empty(scene.Host.Exceptions);
        var reused = seen.Count(used.Contains);
        return (trace, reused, reports);
    }

    [Fact]
    public void Reused_upgrade_copies_play_frame_by_frame_as_new_copies_of_the_bullet()
    {
        var (fresh, none, _) = Play(keepCopies: false);
        var (again, reused, reports) = Play(keepCopies: true);

        Assert.Equal(0, none);
        // Only three bullets were retired in the first round, so this asks for all of them to have
        // come back.
        Assert.True(reused >= 3, $"only {reused} copies were reused");
        // Of the lines, 240 hold counts, so more than 760 must describe bullets, over three live
        // ones a frame on average. A nearly empty board would prove nothing.
        Assert.True(fresh.Count > 1000, $"{fresh.Count} lines");
        // Stops at the shorter trace so that the first differing line is reported with both texts;
        // a difference in length is left to the check after the loop.
        for (var i = 0; i < Math.Min(fresh.Count, again.Count); i++)
            Assert.True(fresh[i] == again[i], $"line {i}: new\n{fresh[i]}\nreused\n{again[i]}");
        Assert.Equal(fresh.Count, again.Count);
        Assert.Equal(0, reports);
    }

    [Fact]
    public void An_upgrade_copy_takes_every_authored_setting_a_copy_of_the_bullets_object_takes()
    {
        using var scene = new BoardScene(layout: s_pegs);
        var source = Odd(scene, 0.4f);
        // Every setting of its own moved off the template's too, so none a copy must take goes unseen.
        foreach (var f in typeof(BulletController).GetFields(BindingFlags.Instance | BindingFlags.NonPublic))
        {
            if (f.IsDefined(typeof(AuthoredAttribute)) && f.FieldType == typeof(float))
                f.SetValue(source, (float)f.GetValue(source)! + 0.125f);
        }
        // A copy of the pool's (a used one, put back first) against a copy of the object itself.
        var before = scene.Run(() => scene.Board.BulletFactory.SpawnBullet(new Vector2(-0.4f, 3.2f))!);
        scene.Run(before.Retire);
        scene.Host.Step();
        scene.Run(() =>
        {
            var pooled = BulletController.CopyOf(source, new Vector3(1f, 2f, 10f));
            var copied = GameObject.Instantiate(source.GameObject, new Vector3(1f, 2f, 10f));
            // Proves that the copy really is the retired object. Without this, the comparison
            // below could pass on two new ones.
            Assert.Same(before.GameObject, pooled);
            Assert.Equal(AuthoredOf(copied), AuthoredOf(pooled));
        });
    }

    // Every authored value of the object and its components, references inside the object named by type.
    private static List<string> AuthoredOf(GameObject go)
    {
        var lines = new List<string> { $"{go.Name} {go.Tag} {go.Layer} {go.ActiveSelf}" };
        foreach (var c in go.GetComponents<Component>())
        {
            // Reflection does not return a base class's private fields from the derived type, so
            // each level of the hierarchy is read on its own, and DeclaredOnly keeps a field from
            // being listed twice.
            for (var type = c.GetType(); type is not null && type != typeof(object); type = type.BaseType)
            {
                foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (!f.IsDefined(typeof(AuthoredAttribute), inherit: true))
                        continue;
                    var value = f.GetValue(c);
                    // The order of the arms matters. A component of this same object differs
                    // between two copies, so it is shown by type; any other reference is shown by
                    // its identity hash, which matches only if both copies point at the same
                    // instance.
                    var shown = value switch
                    {
                        Component own when own.GameObject == go => $"own {own.GetType().Name}",
                        null or string or ValueType => Convert.ToString(value, CultureInfo.InvariantCulture),
                        _ => $"{value.GetType().Name} #{RuntimeHelpers.GetHashCode(value)}",
                    };
                    lines.Add($"{c.GetType().Name}.{f.Name} = {shown}");
                }
            }
        }
        return lines;
    }
}
