/*
 * Checks that zombies and coins built ahead in their pools take hits, die and hop just like bare
 * copies, and that doing so for the first time costs no more memory than doing it again. Lane
 * prepares the pools, Look turns one frame into a string, and Trace collects those strings over a
 * hit and a death. The allocation tests first let other copies do the same action, which pays for
 * what all copies share, and then measure a copy that has not done it yet. Bytes measures one
 * action and StepBytes one whole frame, both with the counter of the current thread.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Code.Core.Utilities;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Rendering;
using Quillorb.Gameplay;
using Quillorb.Gameplay.Pegfall;
using Xunit;

namespace Quillorb.Game.Tests.Zombies;

[Collection(CountedAloneCollection.Name)]
public sealed class DeathsMadeAheadTests
{
    /// <summary>
    /// Coins are pooled under the component found on the normal zombie's second death effect, so
    /// the pool has to be looked up with this same object for a death to find the prefilled coins.
    /// </summary>
    private static ZombieCoinHop CoinTemplate(ZombieScene scene)
        => scene.Factory.TemplateOf(EnemyKind.Normal)!.secondDeathVFXPrefab!.GetComponent<ZombieCoinHop>()!;

    // A still lane whose zombie and coin pools hold `ahead` switched-off copies, built ahead or left bare.
    private static ZombieScene Lane(bool prepared, int ahead)
    {
        // With 5 health a hit of 2 leaves the zombie alive with 3, and the later hit of 10 kills
        // it. Speed 0 keeps walking out of the traces.
        var scene = new ZombieScene(ZombieScene.Stats(health: 5f, speed: 0f));
        scene.Run(() =>
        {
            var pool = TemplatePool<ZombieEnemy>.For(scene.Factory.TemplateOf(EnemyKind.Normal)!);
            var coins = TemplatePool<ZombieCoinHop>.For(CoinTemplate(scene));
            if (prepared)
            {
                pool.Prefill(ahead, static z => z.BuildFirstLifeAhead());
                coins.Prefill(ahead, static c => c.BuildHopAhead());
            }
            else
            {
                pool.Prefill(ahead);
                coins.Prefill(ahead);
            }
        });
        scene.Step(2);
        return scene;
    }

    // What a hit and a death show: each part's pose, colour and dissolve, the bar's scales, and the coins and effects out.
    private static string Look(ZombieScene scene, ZombieEnemy zombie)
    {
        var b = new StringBuilder();
        b.Append(zombie.GameObject.ActiveSelf);
        foreach (var r in zombie._renderers)
        {
            // A part without a material, or whose material has no dissolve value, is written as
            // -1, so losing the value shows up as a difference between the traces.
            var amount = r!.SharedMaterial is { } m && m.TryGetFloat(Material.DissolveAmount, out var d) ? d : -1f;
            b.Append(CultureInfo.InvariantCulture, $" {r.Transform.LocalPosition} {r.Transform.LocalRotation:0.0000} {r.Color} {amount:0.0000}");
        }
        if (zombie.healthSlider?.Transform.Parent is { } bar)
            b.Append(CultureInfo.InvariantCulture, $" bar {bar.LocalScale.X:0.0000} {zombie.healthSlider.Transform.LocalScale.X:0.0000}");
        scene.Run(() =>
        {
            // Objects are written in the order in which the search returns them, so two equal
            // traces also mean that both scenes list their effects and coins alike.
            foreach (var go in GameObject.FindObjectsOfType<Transform>())
            {
                if (go.GameObject.Name.Contains("Coin") || go.GameObject.Name.Contains("Death") || go.GameObject.Name.Contains("Gold"))
                    b.Append(CultureInfo.InvariantCulture, $" {go.GameObject.Name}@{go.Position.X:0.00},{go.Position.Y:0.00}");
                if (go.GetComponent<ZombieCoinHop>() is { } coin)
                    b.Append(CultureInfo.InvariantCulture, $" a{coin._sprite!.Color.A:0.000}");
            }
        });
        return b.ToString();
    }

    private static List<string> Trace(bool prepared)
    {
        using var scene = Lane(prepared, ahead: 1);
        var zombie = scene.Spawn(x: 4f);
        scene.StepSeconds(0.5f);
        scene.Run(() => zombie.TakeDamage(2f, false)); // the bar pops in before the death shrinks it
        var trace = new List<string>();
        // These 18 entries show the hit alone; the test relies on that number when it skips or
        // takes frames.
        for (var i = 0; i < 18; i++)
        {
            scene.Step(1);
            trace.Add(Look(scene, zombie));
        }
        scene.Run(() => zombie.TakeDamage(10f, false));
        for (var i = 0; i < 150; i++)
        {
            scene.Step(1);
            trace.Add(Look(scene, zombie));
        }
        // The last entry holds the times of the death and coin events instead of a frame, so the
        // final frame is the one before it.
        trace.Add(string.Join(",", scene.Times("death")) + " / " + string.Join(",", scene.Times("coin")));
        return trace;
    }

    [Fact]
    public void A_copy_built_ahead_is_hit_and_dies_for_the_first_time_frame_by_frame_as_a_bare_copy_does()
    {
        var bare = Trace(prepared: false);
        Assert.Equal(bare, Trace(prepared: true));
        Assert.StartsWith("True", bare[0]);
        // Skipping 18 entries passes the frames of the hit, which leaves the first 60 frames after
        // the deadly one.
        Assert.Contains(" 0.5", string.Concat(bare.Skip(18).Take(60))); // the parts dissolve on the way
        Assert.Contains(bare.Take(18), f => f.Contains(" 1.09", StringComparison.Ordinal)); // the bar overshoots as it pops in
        Assert.StartsWith("False", bare[^2]);
    }

    [Fact]
    public void The_first_death_of_a_copy_built_ahead_allocates_no_more_than_a_later_one()
    {
        // Three copies are enough for the two that warm up and the one that is measured, so each
        // of them meets its first death here.
        using var scene = Lane(prepared: true, ahead: 3);
        var warm = new[] { scene.Spawn(x: 3f), scene.Spawn(x: 5f) };
        var zombie = scene.Spawn(x: 7f);
        scene.StepSeconds(0.5f);
        // All three are hit before they die, as the later copy is, so the measured deaths start
        // from the same state with the health bar already shown.
        scene.Run(() =>
        {
            foreach (var z in warm)
                z.TakeDamage(2f, false);
            zombie.TakeDamage(2f, false);
        });
        scene.StepSeconds(0.3f);
        // Two first deaths in one frame warm what all copies share (effect pools, waits, the tween lists).
        scene.Run(() =>
        {
            foreach (var z in warm)
                z.Die();
        });
        scene.StepSeconds(3f); // their effects and coins are free again
        var first = DeathBytes(scene, zombie);
        scene.StepSeconds(3f);
        Assert.False(zombie.GameObject.ActiveSelf);

        // A later death of a reused copy restarts what its first death built; the first one must cost no more
        // (what any death costs, such as the kill count's text, is in both).
        var again = scene.Spawn(x: 5f);
        scene.StepSeconds(0.5f);
        scene.Run(() => again.TakeDamage(2f, false));
        scene.StepSeconds(0.3f);
        var later = DeathBytes(scene, again);
        // The amounts have to be equal, not just small: a part still built at the first death
        // would make that one larger.
        Assert.Equal(later, first);
        // Two warming deaths and two measured ones make four, which proves that each call to Die
        // really counted as a death.
        Assert.Equal(4, scene.Times("death").Count);
    }

    [Theory]
    [InlineData(EnemyKind.Normal)]
    [InlineData(EnemyKind.Shooting)]
    [InlineData(EnemyKind.Big)]
    public void A_copy_built_ahead_enters_each_of_its_animator_states_for_the_first_time_without_allocating(EnemyKind kind)
    {
        using var scene = new ZombieScene(ZombieScene.Stats(kind, health: 5f, speed: 0f));
        scene.Run(() => TemplatePool<ZombieEnemy>.For(scene.Factory.TemplateOf(kind)!).Prefill(2, static z => z.BuildFirstLifeAhead()));
        var warm = scene.Spawn(kind, x: 3f);
        var zombie = scene.Spawn(kind, x: 5f);
        long bytes = -1;
        scene.Run(() =>
        {
            // The result of the first run is dropped: it pays for what the copies of this kind
            // share, so the second zombie shows only its own cost.
            AnimatorEntries.Bytes(warm._anim!);
            bytes = AnimatorEntries.Bytes(zombie._anim!);
        });
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void The_first_hit_of_a_copy_built_ahead_allocates_no_more_than_the_first_hit_of_its_next_life()
    {
        using var scene = Lane(prepared: true, ahead: 2);
        var warm = scene.Spawn(x: 3f);
        var zombie = scene.Spawn(x: 7f);
        scene.StepSeconds(0.5f);
        scene.Run(() => warm.TakeDamage(2f, false)); // warms what all copies share (effect and popup pools)
        scene.StepSeconds(2f); // its effect and popup are free again
        var first = Bytes(scene, () => zombie.TakeDamage(2f, false));
        scene.StepSeconds(0.5f);
        scene.Run(() => zombie.Die());
        scene.StepSeconds(3f);
        Assert.False(zombie.GameObject.ActiveSelf);

        var again = scene.Spawn(x: 5f);
        // The warming zombie took 2 of its 5 health and is still out, so the copy that just died
        // is the one to come back. Both numbers then belong to one object in two lives.
        Assert.Same(zombie, again);
        scene.StepSeconds(0.5f);
        var later = Bytes(scene, () => again.TakeDamage(2f, false));
        Assert.Equal(later, first);
    }

    [Fact]
    public void The_first_hop_of_a_coin_built_ahead_allocates_no_more_than_its_next_one()
    {
        using var scene = Lane(prepared: true, ahead: 2);
        // Takes a coin straight from the pool, so no death adds its own allocations to the
        // measured frame. PrepareReuse is handed to the rent, and RentedFrom then gives the coin
        // its template.
        ZombieCoinHop Drop() => scene.Run(() =>
        {
            var template = CoinTemplate(scene);
            var coin = TemplatePool<ZombieCoinHop>.For(template).Rent(new Vector3(4f, 10.8f, 11f), static c => c.PrepareReuse());
            coin.RentedFrom(template);
            return coin;
        });
        Drop(); // warms what all hops share (the tween lists)
        scene.Step(5);
        var coin = Drop();
        // Counts the frame after the drop and not the rent itself, so what the coin builds when
        // its hop starts to run is included.
        var first = StepBytes(scene);
        scene.StepSeconds(2f);
        Assert.False(coin.GameObject.ActiveSelf);
        // Getting the same coin back makes the second figure the cost of its next hop, not of
        // another coin's first one.
        Assert.Same(coin, Drop());
        var later = StepBytes(scene);
        Assert.Equal(later, first);
    }

    // What a whole frame allocates, in a lane where nothing else happens.
    private static long StepBytes(ZombieScene scene)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        scene.Step(1);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    private static long DeathBytes(ZombieScene scene, ZombieEnemy zombie) => Bytes(scene, zombie.Die);

    /// <summary>
    /// The action arrives as a ready delegate, so creating it is not counted. The counter is read
    /// inside Run, right around the call, which leaves out the cost of Run itself.
    /// </summary>
    private static long Bytes(ZombieScene scene, Action action)
    {
        long allocated = -1;
        scene.Run(() =>
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            action();
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        });
        return allocated;
    }
}
