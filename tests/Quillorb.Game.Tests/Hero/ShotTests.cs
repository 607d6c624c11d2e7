/*
 * Steps a HeroScene frame by frame and checks how the hero's shots are paced, fly, hit and are
 * counted. Zombies are placed at distances from FireX, ammunition comes in through Deliver, and
 * the scene is then stepped until its recorded Shots or live Bullets reach the wanted state.
 * Changes in mid-flight go through scene.Run. Results are read from two sides: what the zombies
 * recorded in Hits and TotalDamage, and what the hero still counts in BulletsInFlight and
 * PendingDamageOf.
 */
using Quillorb.Engine.Objects;
using Quillorb.Gameplay.Pegfall;

namespace Quillorb.Game.Tests.Hero;

public sealed class ShotTests
{
    /// <summary>
    /// The expected interval is a delay of 0.25 s divided by the multiplier: 0.25 / 1.25 = 0.2 and
    /// 0.25 / 2 = 0.125.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.25f)]
    [InlineData(1.25f, 0.2f)]
    [InlineData(2f, 0.125f)]
    public void Shots_are_paced_by_the_fire_delay_over_the_attack_speed(float attackSpeed, float interval)
    {
        using var scene = new HeroScene();
        scene.Hero.Stats.AttackSpeedMultiplier = attackSpeed;
        // With 1000 health the pending damage of four shots cannot cover the zombie, so a missing
        // target never stretches a gap.
        scene.AddZombie(scene.FireX + 9f, hp: 1000f);
        scene.Deliver(count: 4);

        scene.StepUntil(() => scene.Shots.Count == 4, 400);

        // Pairing the shot times with themselves moved on by one turns four times into three gaps.
        var gaps = scene.Shots.Zip(scene.Shots.Skip(1), (a, b) => b - a);
        // A wait ends in the first frame after the delay (frames of 5 ms here).
        Assert.All(gaps, g => Assert.InRange(g, interval - 1e-4f, interval + 0.0051f));
    }

    /// <summary>
    /// The damage is base 5 times multiplier 2, so 10, and a critical hit doubles it to 20. Chances
    /// of 0 and 1 take the randomness out.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, false)]
    [InlineData(1f, 20f, true)]
    public void A_shot_reaches_its_target_and_deals_the_hero_damage_critical_or_not(float critChance, float expected, bool isCrit)
    {
        using var scene = new HeroScene();
        scene.Hero._baseBulletDmg = 5f;
        scene.Hero.Stats.DamageMultiplier = 2f;
        scene.Hero.Stats.CritChance = critChance;
        var zombie = scene.AddZombie(scene.FireX + 6f, hp: 100f);
        scene.Deliver();

        scene.StepUntil(() => zombie.Hits.Count > 0, 200);

        Assert.Equal((expected, isCrit), Assert.Single(zombie.Hits));
        // Ten more frames of 5 ms give the spent bullet time to go and the hero time to become
        // idle.
        scene.StepSeconds(0.05f);
        Assert.Empty(scene.Bullets());
        Assert.True(scene.Hero.IsIdle);
    }

    /// <summary>
    /// For the electric rows the expected damages cover just the zombies that were hit, so the list
    /// may be shorter than the distances: 3 bounces make 1 + 3 = 4 hits among five zombies. The
    /// other rows give one value per zombie, with 0 for an untouched one. From base 10, a pierced
    /// zombie takes 6, one in the blast 5 and a bounce 7.
    /// </summary>
    public static TheoryData<string, int, float[], float[]> Kinds => new()
    {
        // kind, bounces, zombies' distances from the fire point, expected damage to each (base 10);
        // the explosive's second zombie stands above the first, within the blast.
        { "penetrate", 0, new[] { 4f, 6f, 8f }, new[] { 10f, 6f, 6f } },
        { "explosive", 0, new[] { 5f, 5.1f, 9f }, new[] { 10f, 5f, 0f } },
        { "electric", 3, new[] { 3f, 5f, 7f, 9f, 11f }, new[] { 10f, 7f, 7f, 7f } },
        { "electric", 1, new[] { 3f, 5f, 7f }, new[] { 10f, 7f } },
        { "electric", 3, new[] { 3f }, new[] { 10f } },
        { "plain", 0, new[] { 4f, 6f }, new[] { 10f, 0f } },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Zombies_after_the_first_take_the_kind_s_share_of_the_damage(string kind, int bounces, float[] distances, float[] expected)
    {
        using var scene = new HeroScene();
        scene.Hero._baseBulletDmg = 10f;
        // The raised zombie is 0.1 along and 0.8 up from the first, about 0.81 away, while the
        // third explosive zombie is 4 away and takes nothing.
        var zombies = distances.Select((d, i) => scene.AddZombie(scene.FireX + d, hp: 100f, y: kind == "explosive" && i == 1 ? 12.1f : 11.3f)).ToList();
        scene.Deliver(pen: kind == "penetrate", exp: kind == "explosive", ele: kind == "electric", bounces: bounces);

        // Both conditions are needed: before the first shot there are no bullets either, so an
        // empty bullet list alone would end the wait at once.
        scene.StepUntil(() => scene.Shots.Count == 1 && scene.Bullets().Count == 0, 1000, describe: () => $"the bullet never ended: shots {scene.Shots.Count}, bullets {scene.Bullets().Count}, hits {string.Join(",", zombies.Select(z => z.TotalDamage))}");

        var dealt = zombies.Select(z => z.TotalDamage).ToArray();
        if (kind == "electric")
        {
            // Bounce targets are drawn at random: compare the damages, not who took them.
            Assert.Equal(10f, dealt[0]);
            // Sorting both sides makes the comparison independent of the order in which zombies
            // were drawn. Zeros are dropped because the expected list has no entry for zombies
            // left out.
            Assert.Equal(expected.OrderBy(d => d), dealt.Where(d => d > 0f).OrderBy(d => d));
            Assert.All(zombies, z => Assert.True(z.Hits.Count <= 1, "an electric bullet came back to a zombie"));
        }
        else
        {
            Assert.Equal(expected, dealt);
        }
        scene.StepUntil(() => scene.Hero.IsIdle, 100);
    }

    /// <summary>
    /// The obstacle sits 0.4 above the line of fire and a little short of the target. The three
    /// gaps vary where the bullet is when both come within reach, as the result must not depend on
    /// that.
    /// </summary>
    [Theory]
    [InlineData(0.75f)]
    [InlineData(0.8f)]
    [InlineData(0.9f)]
    public void A_plain_bullet_ended_by_a_zombie_in_its_way_does_not_also_hit_its_target(float gap)
    {
        // The zombie in the way is touched in the frame the bullet comes within reach of its target.
        using var scene = new HeroScene();
        scene.Hero._baseBulletDmg = 10f;
        var y = scene.Hero._firePoint!.Position.Y;
        var target = scene.AddZombie(scene.FireX + 6f, hp: 100f, y: y);
        var inTheWay = scene.AddZombie(scene.FireX + 6f - gap, hp: 100f, y: y + 0.4f);
        scene.Targets.Living.Remove(inTheWay); // not a target, only an obstacle
        scene.Deliver();

        scene.StepUntil(() => scene.Shots.Count == 1 && scene.Bullets().Count == 0, 1000);

        // Either zombie may be the one hit. The sum and the hit count together fail if both are
        // hit, which would give 20 damage and 2 hits, or if neither is.
        Assert.Equal(10f, inTheWay.TotalDamage + target.TotalDamage);
        Assert.Equal(1, inTheWay.Hits.Count + target.Hits.Count);
    }

    [Fact]
    public void A_plain_bullet_whose_target_is_destroyed_in_flight_vanishes_without_damage()
    {
        using var scene = new HeroScene();
        var zombie = scene.AddZombie(scene.FireX + 9f, hp: 100f);
        // Stands just 0.2 beyond the target, so a bullet that flew on after losing it would have
        // something to hit.
        var other = scene.AddZombie(scene.FireX + 9.2f, hp: 100f, y: 11.5f);
        scene.Deliver();
        scene.StepUntil(() => scene.Shots.Count == 1);
        scene.Run(() =>
        {
            // Both steps share one Run, so no frame passes in which the zombie is destroyed but
            // still listed as living.
            scene.Targets.Living.Remove(zombie);
            GameObject.Destroy(zombie.GameObject);
        });
        // Four frames of 5 ms are far too few to cover the 9 units, so the bullet must end because
        // its target is gone.
        scene.StepSeconds(0.02f);

        Assert.Empty(scene.Bullets());
        Assert.Empty(other.Hits);
        Assert.Equal(0, scene.Hero.BulletsInFlight);
    }

    [Theory]
    [InlineData(44f, 11.3f)]
    [InlineData(9f, 3f)]
    public void A_bullet_leaving_the_lane_dies_and_reports_to_the_hero_once(float awayX, float awayY)
    {
        using var scene = new HeroScene();
        var zombie = scene.AddZombie(scene.FireX + 9f, hp: 100f);
        // Two bullets make a double report visible: if the first to leave reported twice, the
        // count would drop to 0 instead of 1.
        scene.Deliver(count: 2);
        scene.StepUntil(() => scene.Shots.Count == 2, 100);
        Assert.Equal(2f, scene.Hero.PendingDamageOf(zombie));
        // Moving the zombie rather than destroying it leaves the bullets a target to fly after,
        // far down the lane in one case and well below it in the other.
        scene.Run(() => zombie.Transform.Position = new System.Numerics.Vector3(scene.FireX + awayX, awayY, 11f));

        scene.StepUntil(() => scene.Bullets().Count < 2, 2000, describe: () => "no bullet left the lane");
        Assert.Single(scene.Bullets());
        // One report: one bullet less in flight and one base damage less pending.
        Assert.Equal(1, scene.Hero.BulletsInFlight);
        Assert.Equal(1f, scene.Hero.PendingDamageOf(zombie));
        scene.StepUntil(() => scene.Bullets().Count == 0, 2000);
        Assert.Equal(0, scene.Hero.BulletsInFlight);
        Assert.Empty(zombie.Hits);
        // The depletion report must still come when the last bullets end without a hit.
        scene.StepUntil(() => scene.Depleted.Count == 1, 100);
    }

    [Fact]
    public void Three_bullets_flying_one_of_which_hit_and_ended_leave_one_counted()
    {
        using var scene = new HeroScene();
        scene.AddZombie(scene.FireX + 3f, hp: 100f);
        scene.AddZombie(scene.FireX + 16f, hp: 100f);
        // A delay of 0.25 s / 100 = 2.5 ms is shorter than a 5 ms frame, so the nearest zombie, 3
        // units away, is not reached before the third shot.
        scene.Hero.Stats.AttackSpeedMultiplier = 100f; // all three leave within a few frames
        scene.Deliver(count: 3);
        scene.StepUntil(() => scene.Shots.Count == 3, 100);
        Assert.Equal(3, scene.Hero.BulletsInFlight);

        scene.StepUntil(() => scene.Bullets().Count == 2, 200);

        // Once for the hit, once more for the destruction.
        Assert.Equal(1, scene.Hero.BulletsInFlight);
    }
}
