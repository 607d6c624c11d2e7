/*
 * Checks that zombies, coins and thrown globs behave like newly made ones when they are used
 * again. The main pattern kills a zombie, then spawns two of its kind at once: the first request
 * takes the used copy, the second has to make a new one. Both then go through the same events
 * while Look writes each one's state as text every frame, and the two traces must agree. Other
 * tests count objects over several waves, look for handlers left from an earlier life, and compare
 * the paths and allocations of globs. A copy must have switched off before the spawn that is meant
 * to reuse it.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Code.Core.Utilities;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Physics;
using Quillorb.Engine.Rendering;
using Quillorb.Gameplay;
using Quillorb.Gameplay.Pegfall;
using Xunit;

namespace Quillorb.Game.Tests.Zombies;

/// <summary>
/// xUnit runs the tests of one collection one after another. These tests read static state, such as
/// ZombieEnemy.Alive and the pause listener count, which a scene running beside them could change.
/// </summary>
[Collection(CountedAloneCollection.Name)]
public sealed class ReusedZombieTests
{
    public static TheoryData<EnemyKind> Kinds => new()
    {
        EnemyKind.Normal, EnemyKind.Big, EnemyKind.Shooting, EnemyKind.NormalBoss, EnemyKind.BigBoss, EnemyKind.ShootingBoss,
    };

    private const float SpawnX = 8f;
    /// <summary>
    /// The two zombies share a start X but need separate rows. Look subtracts the row from Y, so a
    /// zombie still on its row reads 0 in either trace.
    /// </summary>
    private const float ReusedRow = 10.2f;
    private const float FreshRow = 11.4f;

    // Walks, fights at the hero, is slowed by the lane, hit and killed: a used-up copy to reuse.
    private static ZombieEnemy LiveAndDie(ZombieScene scene, EnemyKind kind)
    {
        // Spawned far enough along the lane to be attacking after 3 seconds; the assert below
        // makes sure the life really included a fight, so there is attack state to leave behind.
        var zombie = scene.Spawn(kind, x: -1f);
        scene.StepSeconds(3f);
        Assert.Equal(ZombieEnemy.State.Attack, zombie.CurrentState);
        scene.Run(() =>
        {
            zombie.ApplyTopFactor(0.5f);
            zombie.TakeDamage(4f, false);
        });
        scene.StepSeconds(0.1f);
        scene.Run(() => zombie.TakeDamage(100f, true));
        // A killed zombie stays active while it dies. Waiting for the switch-off matters because
        // the callers expect the next spawn of this kind to return this very object.
        scene.StepUntil(() => !zombie.GameObject.ActiveSelf, 400, () => "the dead zombie never switched off");
        return zombie;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_reused_zombie_walks_takes_hits_and_dies_frame_by_frame_as_a_new_copy(EnemyKind kind)
    {
        using var scene = new ZombieScene(ZombieScene.Stats(kind, health: 10f));
        var used = LiveAndDie(scene, kind);

        ZombieEnemy reused = null!, fresh = null!;
        scene.Run(() =>
        {
            // The order of these two calls decides which is which: the free copy goes to the
            // first. One callback holds both, so no frame passes between the two spawns.
            reused = scene.Factory.SpawnEnemy(kind, new Vector3(SpawnX, ReusedRow, 11f))!;
            fresh = scene.Factory.SpawnEnemy(kind, new Vector3(SpawnX, FreshRow, 11f))!;
        });
        Assert.Same(used, reused);
        Assert.NotSame(used, fresh);
        // Exactly these two, in spawn order: the used zombie left the list when it died and was
        // entered once on its return.
        Assert.Equal([reused, fresh], ZombieEnemy.Alive);

        // Taken before any step, so a leftover that the first frame would overwrite still shows.
        var reusedTrace = new List<string> { Look(reused, ReusedRow) };
        var freshTrace = new List<string> { Look(fresh, FreshRow) };
        void Play(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                scene.Step(1);
                reusedTrace.Add(Look(reused, ReusedRow));
                freshTrace.Add(Look(fresh, FreshRow));
            }
        }
        // Both are hit in one callback; hits in different frames would shift one trace against the
        // other.
        void HitBoth(float damage, bool crit) => scene.Run(() =>
        {
            reused.TakeDamage(damage, crit);
            fresh.TakeDamage(damage, crit);
        });

        // The phases cover walking, a plain hit, a critical hit and death. With the entry taken at
        // spawn, each trace holds 1 + 40 + 20 + 10 + 150 = 221 entries, and the last 150 frames
        // must be enough for both to switch off.
        Play(40);
        HitBoth(3f, false);
        Play(20);
        HitBoth(3f, true);
        Play(10);
        HitBoth(100f, false);
        Play(150);

        // Comparing entry by entry stops at the first frame that differs and prints both states,
        // which points at the field that was not reset.
        for (var i = 0; i < freshTrace.Count; i++)
            Assert.True(freshTrace[i] == reusedTrace[i], $"frame {i}:\n new    {freshTrace[i]}\n reused {reusedTrace[i]}");
        Assert.False(reused.GameObject.ActiveSelf);
        Assert.False(fresh.GameObject.ActiveSelf);
        // Guards against traces that agree only because nothing happened.
        Assert.Contains("dead True", freshTrace[^1]);
    }

    [Fact]
    public void A_zombie_reused_while_the_lane_is_stopped_hears_the_lane_from_then_on_as_a_new_copy()
    {
        using var scene = new ZombieScene(ZombieScene.Stats(health: 10f));
        // The baseline is read before the spawn, so it holds just the listeners of the scene
        // itself.
        var listeners = scene.Run(() => TopGameplayController.PauseChangedListenerCount);
        var used = scene.Spawn(x: 4f);
        // The lane stops while it lives and stays stopped after it is gone.
        scene.Run(scene.Top.SmoothPause);
        // The pause is waited for, not assumed, since the zombie must live through the change for
        // _topPaused to be set.
        scene.StepUntil(() => scene.Run(() => TopGameplayController.IsPaused), 200, () => "the lane never stopped");
        Assert.True(used._topPaused);
        scene.Run(() => used.TakeDamage(100f, false));
        scene.StepUntil(() => !used.GameObject.ActiveSelf, 400, () => "the dead zombie never switched off");
        // Back to the baseline: a dead zombie still listening would leave the count one too high,
        // and its next life could then hear each change twice.
        Assert.Equal(listeners, scene.Run(() => TopGameplayController.PauseChangedListenerCount));

        ZombieEnemy reused = null!, fresh = null!;
        scene.Run(() =>
        {
            reused = scene.Factory.SpawnEnemy(EnemyKind.Normal, new Vector3(SpawnX, ReusedRow, 11f))!;
            fresh = scene.Factory.SpawnEnemy(EnemyKind.Normal, new Vector3(SpawnX, FreshRow, 11f))!;
        });
        // Without this the comparison below could pass on two new copies and prove nothing about
        // reuse.
        Assert.Same(used, reused);
        var reusedTrace = new List<string>();
        var freshTrace = new List<string>();
        void Play(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                scene.Step(1);
                reusedTrace.Add(Look(reused, ReusedRow));
                freshTrace.Add(Look(fresh, FreshRow));
            }
        }
        // Spawned into a stopped lane, both walk until the lane next changes; then both follow it.
        Play(30);
        scene.Run(scene.Top.SmoothResume);
        Play(30);
        scene.Run(scene.Top.SmoothPause);
        Play(80);

        // The lane is still stopped at this first frame, yet a new copy reads "paused False", as
        // it has heard no change yet. The used one had _topPaused set when it died, so it matches
        // only if that was cleared. The last of the 30 + 30 + 80 = 140 entries comes after the
        // second stop and must read "paused True".
        Assert.Contains("paused False", freshTrace[0]);
        Assert.Contains("paused True", freshTrace[^1]);
        for (var i = 0; i < freshTrace.Count; i++)
            Assert.True(freshTrace[i] == reusedTrace[i], $"frame {i}:\n new    {freshTrace[i]}\n reused {reusedTrace[i]}");
    }

    // Everything of a zombie a player could see or the game could read, positions from its spawn row.
    private static string Look(ZombieEnemy z, float row)
    {
        // Builds one line of text per frame. Positions are rounded to four decimals, so tiny float
        // differences between the two rows do not count as a mismatch. The tests search for "dead
        // True", "paused False" and "paused True", so changing those words here means changing the
        // asserts.
        var s = new StringBuilder();
        var p = z.Transform.Position;
        s.Append(CultureInfo.InvariantCulture, $"on {z.GameObject.ActiveSelf} at {p.X:0.0000},{p.Y - row:0.0000},{p.Z:0.00} scale {z.Transform.LocalScale}");
        s.Append(CultureInfo.InvariantCulture, $" hp {z.GetCurrentHealth()}/{z.MaxHealth} dead {z.IsDead} state {z.CurrentState} alive {ZombieEnemy.Alive.Contains(z)}");
        // For the slot only whether one is held is written, since two zombies side by side need
        // not hold the same one.
        s.Append(CultureInfo.InvariantCulture, $" slot {z._slot is not null} committed {z._committed} blockers {z._blockers} paused {z._topPaused}");
        var rb = z._rb!;
        s.Append(CultureInfo.InvariantCulture, $" body {rb.BodyType} {rb.Mass} v {rb.Velocity.X:0.0000},{rb.Velocity.Y:0.0000} collider {z._col!.Enabled}");
        var anim = z._anim!;
        s.Append(CultureInfo.InvariantCulture, $" anim {anim.CurrentStateName} {anim.StateTime:0.0000} x{anim.Speed}");
        var bar = z.healthSlider!;
        s.Append(CultureInfo.InvariantCulture, $" bar {bar.GameObject.ActiveSelf} {bar.Value}/{bar.MaxValue} {bar.Transform.LocalScale.X:0.0000} {bar.Transform.Parent!.LocalScale.X:0.0000} '{z.healthText!.Text}'");
        // Written only when the zombie's own object carries a sprite; a kind without one simply
        // has no shadow part in either trace.
        if (z.GetComponent<SpriteRenderer>() is { } shadow)
            s.Append(CultureInfo.InvariantCulture, $" shadow {shadow.SortingOrder} {shadow.Color}");
        // A renderer without a material writes nothing for the dissolve amount, so losing or
        // gaining a material also shows as a difference.
        foreach (var r in z._renderers)
            s.Append(CultureInfo.InvariantCulture, $" | {r!.GameObject.Name} {r.Color} {r.SortingOrder} {r.SharedMaterial?.GetFloat(Material.DissolveAmount):0.0000}");
        Pose(z.Transform, s);
        return s.ToString();
    }

    /// <summary>
    /// Walks the children depth first and ends at transforms that have none. Local values keep the
    /// lane row out of the text, and since names are written in child order, an extra, missing or
    /// moved child also breaks the match.
    /// </summary>
    private static void Pose(Transform t, StringBuilder s)
    {
        foreach (var child in t.Children)
        {
            s.Append(CultureInfo.InvariantCulture, $" / {child.GameObject.Name} {child.GameObject.ActiveSelf} {child.LocalPosition.X:0.0000},{child.LocalPosition.Y:0.0000} {child.LocalRotation:0.000} {child.LocalScale.X:0.0000},{child.LocalScale.Y:0.0000}");
            Pose(child, s);
        }
    }

    [Fact]
    public void Waves_of_spawns_and_deaths_reuse_the_same_zombies_coins_and_globs()
    {
        // With 5 health each, the single hit of 10 kills either kind. The shooter's stats must let
        // it throw within the 2 seconds before that hit, or the glob and throw checks at the end
        // would fail.
        using var scene = new ZombieScene(
            ZombieScene.Stats(EnemyKind.Normal, health: 5f),
            ZombieScene.Stats(EnemyKind.Shooting, health: 5f, attackSpeed: 4f, distance: 6f));
        int Count<T>(bool includeOff) where T : Component => scene.Run(() => GameObject.FindObjectsOfType<T>(includeOff).Count);

        for (var wave = 0; wave < 5; wave++)
        {
            var zombies = new[]
            {
                scene.Spawn(EnemyKind.Normal, x: 3f, y: 10.2f),
                scene.Spawn(EnemyKind.Shooting, x: 3f, y: 10.8f),
                scene.Spawn(EnemyKind.Normal, x: 4f, y: 11.4f),
            };
            scene.StepSeconds(2f);
            // All three must still live here, so that the deaths of a wave fall in one frame and
            // need three coins at once.
            Assert.Equal(3, Count<ZombieEnemy>(includeOff: false));
            scene.Run(() =>
            {
                foreach (var z in zombies)
                    z.TakeDamage(10f, false);
            });
            Assert.Equal(3, Count<ZombieEnemy>(includeOff: true)); // the dying and nothing kept beside them
            scene.StepSeconds(0.2f);
            // Each coin pops out of its own zombie, whole, whichever death's coin it was before.
            var coins = scene.Run(() => GameObject.FindObjectsOfType<ZombieCoinHop>());
            Assert.Equal(3, coins.Count);
            // A coin that kept a faded colour from its last use would fail here.
            Assert.All(coins, c => Assert.Equal(1f, c._sprite!.Color.A));
            Assert.All(zombies, z => Assert.Contains(coins, c => Math.Abs(c.Transform.Position.X - z.Transform.Position.X) < 2.6f));
            scene.StepSeconds(3f);
            Assert.Equal(0, Count<ZombieEnemy>(includeOff: false));
            Assert.Empty(ZombieEnemy.Alive);
        }
        // Five waves have spawned 15 zombies, yet three objects exist, on and off together. The
        // wave's largest need at one moment sets the number, not the total spawned.
        Assert.Equal(3, Count<ZombieEnemy>(includeOff: true));
        Assert.Equal(3, Count<ZombieCoinHop>(includeOff: true));
        Assert.InRange(Count<ZombieProjectile>(includeOff: true), 1, 3);
        Assert.Equal(0, Count<ZombieCoinHop>(includeOff: false));
        Assert.Equal(15, scene.Times("death").Count);
        // More than five throws from at most three globs means that globs were used again.
        Assert.True(scene.Times("throw").Count > 5);
    }

    [Fact]
    public void A_reused_zombie_forgets_the_handlers_and_targets_of_its_last_life()
    {
        using var scene = new ZombieScene(ZombieScene.Stats(health: 10f, speed: 0f));
        var first = scene.Spawn(x: 4f);
        var oldHits = 0;
        var oldDeaths = 0;
        scene.Run(() =>
        {
            // Both handlers belong to the first life and are left attached on purpose; the object
            // itself has to drop them before it returns.
            first.OnDamaged += _ => oldHits++;
            first.OnDead += _ => oldDeaths++;
            first.TakeDamage(20f, false);
        });
        scene.StepSeconds(3f);
        // The one hit of 20 against 10 health raises each event once, which shows that the
        // handlers did work before the second life begins.
        Assert.Equal((1, 1), (oldHits, oldDeaths));
        scene.Run(() =>
        {
            Assert.Empty(GameObject.FindObjectsOfType<ZombieEnemy>());
            Assert.Empty(HeroTargets.Current.Alive);
        });

        var again = scene.Spawn(x: 6f);
        Assert.Same(first, again);
        var newHits = 0;
        scene.Run(() =>
        {
            again.OnDamaged += _ => newHits++;
            again.TakeDamage(3f, false);
            Assert.Equal([again], HeroTargets.Current.Alive);
        });
        // The new hit reached only the new handler: the old counts stay at 1, where a kept handler
        // would have made oldHits 2.
        Assert.Equal((1, 1, 1), (oldHits, oldDeaths, newHits));
        // 10 - 3 = 7, so the second life began at full health and not at what the first one had
        // left.
        Assert.Equal(7f, again.GetCurrentHealth());
        // No zombie is left at the head of the first attack point's queue.
        Assert.Null(scene.Points.QueueOf(scene.Points.Points[0]!).FirstOrDefault());
    }

    // A glob thrown at the hero from a pool holding two made ahead, their flights built then or left bare;
    // gives it and the bytes its launch took.
    private static (ZombieProjectile Glob, long Bytes) Throw(ZombieScene scene, bool built)
    {
        var template = scene.Factory.TemplateOf(EnemyKind.Shooting)!.projectilePrefab!.GetComponent<ZombieProjectile>()!;
        var pool = TemplatePool<ZombieProjectile>.For(template);
        // Filled only when empty: the first call in a scene makes two and rents one, and the
        // second call takes the other. That is why two throws in a row give different globs
        // without a new one being made.
        if (pool.Count == 0)
            scene.Run(() => pool.Prefill(2, built ? static g => g.BuildFlightAhead() : null));
        // As in play, a frame takes in the tweens listed since the last one before the throw: the queue of
        // new listings then holds this frame's alone, not everything made since the scene came up.
        scene.Step(1);
        ZombieProjectile glob = null!;
        long bytes = -1;
        scene.Run(() =>
        {
            glob = pool.Rent(new Vector3(2f, 11.8f, 11f));
            glob.MarkRented();
            // The counter covers this thread alone, so both readings and Launch stay in one
            // callback. Renting comes before the first reading and is not part of the result.
            var before = GC.GetAllocatedBytesForCurrentThread();
            glob.Launch(glob.Transform.Position, scene.Hero.Transform.Position);
            bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        });
        return (glob, bytes);
    }

    // Where the glob is each frame until it lands.
    private static List<Vector3> Flight(ZombieScene scene, ZombieProjectile glob)
    {
        // The cap of 300 ends the loop for a glob that never lands; the caller accepts at most 299
        // entries, so reaching the cap fails the test. Each position is read after its step, so
        // the last is from the frame in which the glob switched off.
        var flight = new List<Vector3>();
        while (glob.GameObject.ActiveSelf && flight.Count < 300)
        {
            scene.Step(1);
            flight.Add(glob.Transform.Position);
        }
        return flight;
    }

    [Fact]
    public void A_glob_made_ahead_with_its_flight_built_flies_as_a_bare_one_and_its_first_launch_allocates_no_more_than_a_later_one()
    {
        using var bareScene = new ZombieScene(ZombieScene.Stats(EnemyKind.Shooting));
        // Thrown only so that the glob compared is the second of its scene, just as in the built
        // case below.
        var bareWarm = Throw(bareScene, built: false);
        var bare = Throw(bareScene, built: false);
        var bareFlight = Flight(bareScene, bare.Glob);

        using var scene = new ZombieScene(ZombieScene.Stats(EnemyKind.Shooting));
        var warm = Throw(scene, built: true); // warms what every flight shares, and stays out
        var first = Throw(scene, built: true);
        Assert.NotSame(warm.Glob, first.Glob);
        var hpBefore = scene.Hero.CurrentHealth;
        // The paths must match exactly, frame by frame, with no tolerance.
        Assert.Equal(bareFlight, Flight(scene, first.Glob));
        Assert.InRange(bareFlight.Count, 20, 299);
        Assert.True(scene.Hero.CurrentHealth < hpBefore); // it landed on the hero

        var later = Throw(scene, built: true);
        Assert.Same(first.Glob, later.Glob);
        // The same object is launched twice. If the first launch still had to create part of its
        // flight, it would take more bytes than the second.
        Assert.Equal(later.Bytes, first.Bytes);
        Assert.NotSame(bareWarm.Glob, bare.Glob);
    }

    [Fact]
    public void A_reused_glob_flies_to_where_the_hero_stands_now_as_the_first_one_did()
    {
        using var scene = new ZombieScene(ZombieScene.Stats(EnemyKind.Shooting, health: 100f, attackSpeed: 1f, distance: 20f));
        scene.Spawn(EnemyKind.Shooting, x: 2f);
        var flights = new List<List<Vector3>>();
        var targets = new List<Vector3>();
        ZombieProjectile? glob = null;
        for (var throwNo = 0; throwNo < 2; throwNo++)
        {
            // The hero stands somewhere else for the second throw.
            scene.Run(() => scene.Hero.Transform.Position += new Vector3(0f, 0.5f * throwNo, 0f));
            scene.StepUntil(() => scene.Run(() => GameObject.FindObjectOfType<ZombieProjectile>()) is not null, 200, () => "no throw");
            var now = scene.Run(() => GameObject.FindObjectOfType<ZombieProjectile>())!;
            if (glob is not null)
                Assert.Same(glob, now);
            glob = now;
            targets.Add(scene.Hero.Transform.Position);
            var flight = new List<Vector3>();
            while (glob.GameObject.ActiveSelf)
            {
                // Asked on each frame of both flights, so a body type changed by the first landing
                // would show in the second.
                Assert.Equal(BodyType.Kinematic, glob.GetComponent<Rigidbody>()!.BodyType);
                flight.Add(glob.Transform.Position);
                scene.Step(1);
            }
            flight.Add(glob.Transform.Position); // where it landed
            flights.Add(flight);
        }
        // The same number of frames although the target has moved: the flight's length in time
        // must not depend on where the hero stands.
        Assert.Equal(flights[0].Count, flights[1].Count);
        Assert.True(flights[0].Count > 20);
        for (var i = 0; i < 2; i++)
        {
            Assert.Equal(flights[0][0].X, flights[i][0].X); // from the same hand
            // Only X and Y are compared; depth is left out.
            Assert.True(Vector2.Distance(new Vector2(flights[i][^1].X, flights[i][^1].Y), new Vector2(targets[i].X, targets[i].Y)) < 0.01f,
                $"throw {i} ended at {flights[i][^1]}, the hero stood at {targets[i]}");
        }
        Assert.Equal(2, scene.Times("throw").Count);
        Assert.Equal(98f, scene.Hero.CurrentHealth);
    }
}
