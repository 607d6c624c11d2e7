/*
 * Checks how zombies move and attack in the lane: walking in, owning or queueing for attack
 * points, throwing from a distance, and slowing down with the lane factor. Each test spawns
 * zombies in a ZombieScene, steps it until a state is reached or a time has passed, and then reads
 * the zombies, the attack points and the recorded event times. Attack points link the melee tests:
 * a point has one owner, and others wait in its queue. The pause tests drive the factor through
 * SmoothPause and SmoothResume, which fade it over several frames, so they must step the scene
 * before reading it.
 */
using System.Numerics;
using Quillorb.Engine.Physics;
using Quillorb.Gameplay;
using Quillorb.Gameplay.Pegfall;
using Xunit;

namespace Quillorb.Game.Tests.Zombies;

public sealed class MovementTests
{
    [Fact]
    public void Melee_zombie_walks_in_takes_the_nearest_point_and_strikes_the_hero_at_its_attack_speed()
    {
        // An attack speed of 2 means one strike every 0.5 s, so the 2.1 s after arrival hold four,
        // near 0.5, 1.0, 1.5 and 2.0 s. At 7 damage each the hero loses 28.
        using var scene = new ZombieScene(ZombieScene.Stats(attackSpeed: 2f, damage: 7f));
        var zombie = scene.Spawn(x: 0f, y: 10.8f);
        var heroHp = scene.Hero.CurrentHealth;

        scene.StepUntil(() => zombie.CurrentState == ZombieEnemy.State.Attack);
        var arrived = scene.Now;
        var point = zombie._slot!;
        Assert.Same(scene.Points.Points[0], point); // the point at y 10.8 is nearest from its row
        Assert.Same(zombie, scene.Points.OwnerOf(point));
        // Arriving does not mean standing exactly on the point: anywhere within 0.6 of the
        // zombie's own radius counts.
        Assert.True(Vector2.Distance(zombie._rb!.Position, new Vector2(point.Position.X, point.Position.Y)) <= 0.6f * zombie._col!.Radius);
        Assert.Equal(BodyType.Kinematic, zombie._rb.BodyType);
        Assert.Empty(scene.Times("attack"));

        scene.StepSeconds(2.1f);
        var attacks = scene.Times("attack");
        Assert.Equal(4, attacks.Count);
        // The range around 0.5 s leaves room for the strike to fall on a frame.
        Assert.InRange(attacks[0] - arrived, 0.49f, 0.52f); // not at once on arrival
        for (var i = 1; i < attacks.Count; i++)
            Assert.InRange(attacks[i] - attacks[i - 1], 0.49f, 0.52f);
        Assert.Equal(heroHp - 4 * 7f, scene.Hero.CurrentHealth, 3);
    }

    [Fact]
    public void Five_melee_zombies_own_the_three_points_in_passing_order_and_the_last_two_queue()
    {
        using var scene = new ZombieScene(ZombieScene.Stats(speed: 1.5f, attackSpeed: 0f));
        var zombies = new List<ZombieEnemy>();
        for (var i = 0; i < 5; i++)
        {
            // Each zombie starts 1.2 further back than the one before, at x -1.5, -0.3, 0.9, 2.1
            // and 3.3, so the spawn order is also the order in which they come in.
            zombies.Add(scene.Spawn(x: -1.5f + 1.2f * i, y: 10.2f + 0.3f * i));
        }
        scene.StepUntil(() => zombies.All(z => z.CurrentState != ZombieEnemy.State.Walk),
            describe: () => string.Join("; ", zombies.Select(z => $"{z.CurrentState} {z.Transform.Position} b{z._blockers} c{z._committed}")));

        // The filter keeps the spawn order, so comparing with the first three checks which zombies
        // own a point, whichever point each one got.
        var owners = zombies.Where(z => scene.Points.Points.Any(p => scene.Points.OwnerOf(p!) == z)).ToList();
        Assert.Equal(zombies.Take(3), owners);
        var points = scene.Points.Points;
        Assert.Equal(3, points.Select(p => scene.Points.OwnerOf(p!)).Distinct().Count());
        // The first one waiting behind an owner has index 1, and -1 means not in that queue, so at
        // least 1 means really waiting.
        foreach (var waiting in zombies.Skip(3))
            Assert.True(scene.Points.QueueIndex(waiting._slot!, waiting) >= 1);
    }

    [Fact]
    public void A_queued_zombie_takes_a_point_freed_nearer_to_it_as_its_owner_in_the_same_step()
    {
        using var scene = new ZombieScene(
            ZombieScene.Stats(EnemyKind.Normal, speed: 1.5f, attackSpeed: 0f),
            ZombieScene.Stats(EnemyKind.Big, speed: 0f, attackSpeed: 0f));
        var points = scene.Points.Points;
        var owners = new List<ZombieEnemy>();
        for (var i = 0; i < points.Count; i++)
        {
            var owner = scene.Spawn(EnemyKind.Big, x: 2f + i);
            // The owners are set directly and, at speed 0, stay at x 2 and beyond. The points are
            // thus taken without bodies standing on them that could push the waiting zombie.
            scene.Run(() => scene.Points.ConfirmOwner(points[i]!, owner));
            owners.Add(owner);
        }
        var waiting = scene.Spawn(x: -2.9f, y: 10.25f);
        scene.StepUntil(() => waiting.CurrentState == ZombieEnemy.State.Queue, 200);
        var queuedAt = waiting._slot!;
        Assert.Same(points[0], queuedAt);
        Assert.Equal(1, scene.Points.QueueIndex(queuedAt, waiting));
        Assert.False(waiting._committed);

        // It drifts next to point 1 just as point 1's owner gives it up without dying.
        scene.Run(() =>
        {
            waiting.Transform.Position = new Vector3(-4f, 10.3f, 11f);
            scene.Points.ReleaseZombie(owners[1]);
        });
        scene.Host.Step();

        Assert.Same(points[1], waiting._slot);
        Assert.Same(waiting, scene.Points.OwnerOf(points[1]!));
        // Taking the new point must also remove the zombie from the old queue; otherwise it would
        // hold a place at two points.
        Assert.Equal(-1, scene.Points.QueueIndex(points[0]!, waiting));
        Assert.True(waiting._committed);
        Assert.Same(owners[0], scene.Points.OwnerOf(points[0]!));
    }

    [Fact]
    public void Ranged_zombie_stops_at_its_distance_and_throws_a_projectile_that_hits_the_hero_when_it_lands()
    {
        // The kind's damage is 50 while the projectile deals 1, so the health lost at the end
        // shows which of the two was used.
        using var scene = new ZombieScene(ZombieScene.Stats(EnemyKind.Shooting, distance: 4f, attackSpeed: 1f, damage: 50f));
        var zombie = scene.Spawn(EnemyKind.Shooting, x: 3f, y: 10.6f);
        var heroHp = scene.Hero.CurrentHealth;

        scene.StepUntil(() => zombie.CurrentState == ZombieEnemy.State.Attack);
        Assert.True(zombie.Transform.Position.X - scene.HeroX <= 4f);
        // Both bounds together say that it stops as soon as it comes within 4 of the hero, less
        // than 0.1 further in.
        Assert.True(zombie.Transform.Position.X - scene.HeroX > 3.9f);
        Assert.Equal(7f, zombie._rb!.Mass);
        Assert.Equal(BodyType.Dynamic, zombie._rb.BodyType);
        Assert.Null(zombie._slot); // contacts never put it in a queue

        scene.StepUntil(() => scene.Times("throw").Count == 1);
        ZombieProjectile? glob = null;
        scene.Run(() => glob = Quillorb.Engine.Objects.GameObject.FindObjectOfType<ZombieProjectile>());
        Assert.NotNull(glob);
        // Throwing alone does no harm: the hero is still at full health while the projectile is in
        // the air.
        Assert.Equal(heroHp, scene.Hero.CurrentHealth);

        scene.StepSeconds(0.65f);
        Assert.Equal(heroHp - 1f, scene.Hero.CurrentHealth); // the projectile's damage, not the kind's
        Assert.False(glob!.GameObject.ActiveSelf); // kept for the next throw
    }

    [Fact]
    public void Lane_factor_0_stops_walking_and_attacks_and_back_to_1_resumes_both()
    {
        using var scene = new ZombieScene(ZombieScene.Stats(attackSpeed: 2f));
        // One zombie is still walking and the other already strikes, so one pause tests both
        // movement and attacks.
        var walker = scene.Spawn(x: 4f, y: 11.4f);
        var striker = scene.Spawn(x: -2.5f, y: 10.8f);
        scene.StepUntil(() => striker.CurrentState == ZombieEnemy.State.Attack);

        scene.Run(() => scene.Top.SmoothPause());
        scene.StepSeconds(1.2f);
        Assert.Equal(0f, TopGameplayController.Factor);
        Assert.Equal(0f, walker._anim!.Speed);
        var attacks = scene.Times("attack").Count;
        var x = walker.Transform.Position.X;
        // At two attacks per second these 3 s would hold about six, so an unchanged count shows
        // that attacks really stopped.
        scene.StepSeconds(3f);
        Assert.Equal(x, walker.Transform.Position.X, 3);
        Assert.Equal(attacks, scene.Times("attack").Count);

        scene.Run(() => scene.Top.SmoothResume());
        scene.Host.Step();
        // The attack that fell due during the pause comes in the first unpaused frame, and only one.
        Assert.Equal(attacks + 1, scene.Times("attack").Count);
        scene.StepSeconds(1f);
        Assert.Equal(1f, TopGameplayController.Factor);
        Assert.Equal(1f, walker._anim.Speed);
        Assert.True(walker.Transform.Position.X < x - 0.5f);
        // The strike that was due makes one, and the second that follows adds one or two more at
        // 0.5 s each, hence two to three in all.
        Assert.InRange(scene.Times("attack").Count, attacks + 2, attacks + 3);
    }

    [Fact]
    public void A_replayed_lane_fade_follows_the_first_one_frame_by_frame()
    {
        // The fades are kept and restarted at each throw: every pause and resume must run as the first did.
        using var scene = new ZombieScene();
        var pauses = new List<List<float>>();
        var resumes = new List<List<float>>();
        for (var round = 0; round < 3; round++)
        {
            scene.Run(() => scene.Top.SmoothPause());
            // 70 frames are enough for the pause to reach 0 and 20 for the resume to reach 1. Each
            // fade has therefore ended before the next starts, and the rounds begin alike.
            pauses.Add(Factors(scene, 70));
            Assert.True(TopGameplayController.IsPaused);
            scene.Run(() => scene.Top.SmoothResume());
            resumes.Add(Factors(scene, 20));
        }
        Assert.Equal(0f, pauses[0][^1]);
        Assert.Equal(1f, resumes[0][^1]);
        for (var round = 1; round < 3; round++)
        {
            Assert.Equal(pauses[0], pauses[round]);
            Assert.Equal(resumes[0], resumes[round]);
        }

        // A resume in the middle of a pause starts from where the pause left the lane, as a new fade would.
        scene.Run(() => scene.Top.SmoothPause());
        scene.StepSeconds(0.3f);
        var halfway = TopGameplayController.Factor;
        Assert.InRange(halfway, 0.01f, 0.99f);
        scene.Run(() => scene.Top.SmoothResume());
        var fromHalfway = Factors(scene, 20);
        // The first frame after the resume may not fall below the halfway value, which a fade
        // restarted from 0 would do.
        Assert.True(fromHalfway[0] >= halfway);
        Assert.Equal(1f, fromHalfway[^1]);

        static List<float> Factors(ZombieScene scene, int frames)
        {
            var factors = new List<float>();
            for (var i = 0; i < frames; i++)
            {
                // Steps before reading, so the first entry is the factor one frame after the call,
                // not the value at the call.
                scene.Host.Step();
                factors.Add(TopGameplayController.Factor);
            }
            return factors;
        }
    }

    [Fact]
    public void Factor_scales_the_present_velocity_and_the_animator_speed_each_step()
    {
        using var scene = new ZombieScene();
        var zombie = scene.Spawn(x: 4f);
        scene.StepSeconds(1f);
        var v = zombie._rb!.Velocity;
        scene.Run(() => zombie.ApplyTopFactor(0.5f));
        Assert.Equal(v * 0.5f, zombie._rb.Velocity);
        // The second call halves what the first one left, so a velocity of -1 becomes -0.5 and
        // then -0.25, while the animator speed is set to the factor and stays at 0.5. Calling it
        // repeatedly with a factor below 1 therefore keeps slowing the body unless its velocity is
        // set anew in between.
        scene.Run(() => zombie.ApplyTopFactor(0.5f));
        Assert.Equal(v * 0.25f, zombie._rb.Velocity);
        Assert.Equal(0.5f, zombie._anim!.Speed);
    }

    [Fact]
    public void A_zombie_without_stats_stands_still_and_never_attacks()
    {
        // The only record is for the big kind, so the normal zombie spawns with a maximum health
        // of 0. It must still stay in the lane without moving or striking, even this close to the
        // attack points.
        using var scene = new ZombieScene(ZombieScene.Stats(EnemyKind.Big));
        var zombie = scene.Spawn(EnemyKind.Normal, x: -2.9f); // the factory has a template but no record
        scene.StepSeconds(2f);
        Assert.Equal(0f, zombie.MaxHealth);
        Assert.Equal(-2.9f, zombie.Transform.Position.X, 2);
        Assert.Empty(scene.Times("attack"));
    }
}
