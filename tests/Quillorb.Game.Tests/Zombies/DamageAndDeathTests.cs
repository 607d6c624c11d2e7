/*
 * Tests what follows when a zombie is hit, killed or destroyed: health and its display, popups,
 * coins, pickups, the death sequence and the attack point it holds. Each test spawns zombies in a
 * ZombieScene, acts on them inside scene.Run and steps time on, while scene.Times tells how often
 * a named event such as hit or coin occurred. Payment, events and the handing on of a point are
 * checked straight after the killing hit, whereas the dissolve and the switching off need time to
 * pass.
 */
using Quillorb.Engine.Diagnostics;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Rendering;
using Quillorb.Engine.Time;
using Quillorb.Gameplay;
using Quillorb.Gameplay.Pegfall;
using Quillorb.Gameplay.Pegfall.Upgrades;
using Xunit;

namespace Quillorb.Game.Tests.Zombies;

public sealed class DamageAndDeathTests
{
    /// <summary>
    /// Popups are recognised only by text that starts with a minus sign on an object whose name
    /// contains Zombie, so changing either in the game makes this list come back empty.
    /// </summary>
    private static List<TextRenderer> Popups(ZombieScene scene)
    {
        List<TextRenderer> list = null!;
        scene.Run(() => list = GameObject.FindObjectsOfType<TextRenderer>().Where(t => t.Text.StartsWith('-') && t.GameObject.Name.Contains("Zombie")).ToList());
        return list;
    }

    [Fact]
    public void Hits_lower_health_raise_events_and_flinch_at_most_once_per_tenth_of_a_second()
    {
        using var scene = new ZombieScene(ZombieScene.Stats(health: 100f));
        var zombie = scene.Spawn(x: 4f);
        var damaged = new List<float>();
        zombie.OnDamaged += damaged.Add;
        scene.StepSeconds(0.5f);
        // The health bar is hidden while the zombie is unhurt and shown by the first hit.
        Assert.False(zombie.healthSlider!.GameObject.ActiveSelf);

        scene.Run(() => zombie.TakeDamage(12.4f, false));
        var firstFlinch = zombie._lastHitTime;
        Assert.Equal(scene.Now, firstFlinch);
        Assert.True(zombie.healthSlider.GameObject.ActiveSelf);
        // The second hit comes 0.05 s after the first, inside the tenth of a second, so it costs
        // health but leaves _lastHitTime alone. Another 0.05 s reaches the limit and the third hit
        // flinches again.
        scene.StepSeconds(0.05f);
        scene.Run(() => zombie.TakeDamage(5f, true));
        Assert.Equal(firstFlinch, zombie._lastHitTime); // too soon for a second flinch
        scene.StepSeconds(0.05f);
        scene.Run(() => zombie.TakeDamage(1f, false));
        Assert.True(zombie._lastHitTime > firstFlinch);

        Assert.Equal([12.4f, 5f, 1f], damaged);
        Assert.Equal(3, scene.Times("hit").Count);
        // 12.4 + 5 + 1 = 18.4, which leaves 81.6. The label rounds this to 82, just as the popup
        // for 12.4 reads -12.
        Assert.Equal(100f - 18.4f, zombie.GetCurrentHealth(), 3);
        Assert.Equal(zombie.GetCurrentHealth(), zombie.healthSlider.Value, 3);
        Assert.Equal("82", zombie.healthText!.Text);
        var popups = Popups(scene);
        Assert.Equal(["-12", "-5", "-1"], popups.Select(p => p.Text));
        // The second hit is the one passed with true, and its popup is red.
        Assert.Equal(new Color(1f, 0f, 0f, 1f), popups[1].Color);
        Assert.All(popups, p => Assert.Equal(8f, p.Transform.Position.Z));
        scene.StepSeconds(0.3f);
        Assert.Equal(1.25f, popups[1].Transform.LocalScale.X, 2); // a crit grows larger
        Assert.Equal(1f, popups[2].Transform.LocalScale.X, 2);
        scene.StepSeconds(1f);
        Assert.Empty(Popups(scene));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-3f)]
    public void Damage_at_or_below_zero_is_ignored(float dmg)
    {
        using var scene = new ZombieScene();
        var zombie = scene.Spawn(x: 4f);
        scene.Run(() => zombie.TakeDamage(dmg, false));
        // A negative amount must not heal either: plainly subtracting -3 would give 13.
        Assert.Equal(10f, zombie.GetCurrentHealth());
        Assert.Empty(scene.Times("hit"));
    }

    [Fact]
    public void Death_pays_counts_and_notifies_once_then_dissolves_and_switches_off_for_reuse()
    {
        using var scene = new ZombieScene(ZombieScene.Stats(health: 3f, income: 15));
        var zombie = scene.Spawn(x: 4f);
        var other = scene.Spawn(x: 5f);
        var damaged = new List<float>();
        var dead = new List<EnemyKind>();
        zombie.OnDamaged += damaged.Add;
        zombie.OnDead += dead.Add;
        scene.StepSeconds(0.2f);

        scene.Run(() => zombie.TakeDamage(10f, false));
        var died = scene.Now;
        scene.Run(() => zombie.TakeDamage(10f, false)); // during the death sequence: ignored entirely
        // The full 10 is reported although only 3 health was left, and the second hit adds no
        // entry.
        Assert.Equal([10f], damaged);
        Assert.Equal([EnemyKind.Normal], dead);
        Assert.Single(scene.Times("death"));
        Assert.Single(scene.Times("coin"));
        Assert.Single(scene.Times("hit"));
        Assert.Empty(scene.Times("drop"));
        Assert.Equal(15, scene.Wallet.Coins);
        // The dead zombie leaves the living list at once, long before its object is switched off.
        Assert.Equal([other], ZombieEnemy.Alive);
        Assert.True(zombie.IsDead);
        Assert.False(zombie._col!.Enabled);
        Assert.Equal(0.6f, zombie._anim!.Speed);
        Assert.Single(Popups(scene));

        var renderer = zombie._renderers[0]!;
        scene.StepSeconds(0.5f);
        Assert.Equal(1f, scene.Ui.Hud!.WaveSlider!.Value); // the kill bar eases up over 0.25 s
        var dissolve = renderer.Material.GetFloat(Material.DissolveAmount);
        Assert.InRange(dissolve, 0.4f, 0.6f);
        Assert.NotSame(renderer.Material, zombie._renderers[1]!.Material); // each renderer has its own copy

        // The death puff's duration (0.1) plus its longest life (0.6), then the dissolve of 1 s.
        scene.StepUntil(() => !zombie.GameObject.ActiveSelf);
        // 0.1 + 0.6 + 1 = 1.7 s, with a little room on both sides for whole frames.
        Assert.InRange(scene.Now - died, 1.68f, 1.74f);
        Assert.True(zombie); // kept by the factory for the next spawn
        // Checked again at the end, so that the rest of the sequence cannot pay a second time.
        Assert.Equal(15, scene.Wallet.Coins);
    }

    [Fact]
    public void The_second_death_effect_comes_on_unscaled_time_while_the_game_is_frozen()
    {
        using var scene = new ZombieScene();
        var zombie = scene.Spawn(x: 4f);
        scene.StepSeconds(0.2f);
        scene.Run(() => zombie.TakeDamage(50f, false));
        scene.Run(() => GameTime.TimeScale = 0f);
        int Coins()
        {
            var n = 0;
            scene.Run(() => n = GameObject.FindObjectsOfType<ZombieCoinHop>().Count);
            return n;
        }
        // With the time scale at zero there is no coin after 0.1 s and one after 0.2 s, so the
        // delay ends between the two and runs on unscaled time.
        scene.StepSeconds(0.1f);
        Assert.Equal(0, Coins());
        scene.StepSeconds(0.1f);
        Assert.Equal(1, Coins());
        Assert.True(zombie); // its scaled-time sequence waits
        scene.Run(() => GameTime.TimeScale = 1f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_kind_with_any_pickup_chance_drops_at_every_death_and_logs_when_no_template_is_left(bool withTemplate)
    {
        // A real roll at 0.01 would nearly always give nothing, so a drop in this single death
        // shows that the chance is not used as odds here.
        using var scene = new ZombieScene(ZombieScene.Stats(chance: 0.01f));
        PegfallUpgradeManager manager = null!;
        scene.Run(() =>
        {
            manager = new GameObject("Upgrades").AddComponent<PegfallUpgradeManager>();
            if (withTemplate)
                manager.SetAvailablePrefabs([new WeightedUpgrade(PickupContent.CreatePickupTemplate(new PenetrateBulletUpgradeData()), 1)]);
        });
        var zombie = scene.Spawn(x: 4f);
        var dead = 0;
        zombie.OnDead += _ => dead++;
        scene.StepSeconds(0.2f);
        var at = zombie.Transform.Position;
        // Opened just before the kill, so that messages from the setup stay out of the checks.
        using var log = new LogCapture();
        scene.Run(() => zombie.TakeDamage(50f, false));

        // The drop event and OnDead come with or without a template; without one, only the pickup
        // itself is missing.
        Assert.Single(scene.Times("drop"));
        Assert.Equal(1, dead);
        if (!withTemplate)
        {
            Assert.Equal(["Нет префаба нужного апгрейда."], log.MessagesAt(LogLevel.Error));
            Assert.Empty(manager.Pending);
            return;
        }
        Assert.Empty(log.MessagesAt(LogLevel.Error));
        var pickup = Assert.Single(manager.Pending);
        scene.StepSeconds(0.6f);
        // The pickup comes to rest about 2 to 3 units towards smaller X from the place of death,
        // at the same height.
        Assert.InRange(at.X - pickup.Transform.Position.X, 1.9f, 3.1f);
        Assert.Equal(at.Y, pickup.Transform.Position.Y, 3);
    }

    [Fact]
    public void An_owner_that_dies_hands_its_point_to_the_first_in_its_queue()
    {
        using var scene = new ZombieScene(ZombieScene.Stats(attackSpeed: 0f));
        var owner = scene.Spawn(x: 4f);
        var q1 = scene.Spawn(x: 5f);
        var q2 = scene.Spawn(x: 6f);
        var point = scene.Points.Points[0]!;
        scene.Run(() =>
        {
            // All three points get an owner first. ReservePreferFree then finds none free and
            // queues q1 and q2 at the nearest point, which is this one because its own position is
            // passed in.
            scene.Points.ConfirmOwner(point, owner);
            scene.Points.ConfirmOwner(scene.Points.Points[1]!, scene.Spawn(x: 7f));
            scene.Points.ConfirmOwner(scene.Points.Points[2]!, scene.Spawn(x: 8f));
            owner.InjectManager(scene.Points);
            // Manager and slot are set by hand because the zombie has not reached the point by
            // walking; dying then has a point to hand on.
            owner._slot = point;
            foreach (var z in new[] { q1, q2 })
            {
                z.InjectManager(scene.Points);
                z._slot = scene.Points.ReservePreferFree(point.Position, z);
            }
        });
        Assert.Equal(1, scene.Points.QueueIndex(point, q1));
        Assert.Equal(2, scene.Points.QueueIndex(point, q2));

        // The owner's death makes q1 the owner and moves q2 from place 2 to place 1.
        scene.Run(() => owner.TakeDamage(50f, false));
        Assert.Same(q1, scene.Points.OwnerOf(point));
        Assert.Equal(1, scene.Points.QueueIndex(point, q2));

        scene.Run(() => q2.TakeDamage(50f, false)); // a waiting zombie dies: the owner keeps the point
        Assert.Same(q1, scene.Points.OwnerOf(point));
        Assert.Empty(scene.Points.QueueOf(point));
    }

    [Fact]
    public void A_destroyed_zombie_leaves_the_living_list_and_frees_its_point()
    {
        using var scene = new ZombieScene();
        // Spawned close enough to take a point of its own within the 0.1 s stepped below.
        var zombie = scene.Spawn(x: -3.05f);
        scene.StepSeconds(0.1f);
        Assert.NotNull(zombie._slot);
        var point = zombie._slot!;
        Assert.Same(zombie, scene.Points.OwnerOf(point));

        // The living list and the point are read only after a further step, which lets the
        // destruction take effect. Being destroyed is not a kill, so no coins are paid.
        scene.Run(() => GameObject.Destroy(zombie.GameObject));
        scene.Host.Step();
        Assert.Empty(ZombieEnemy.Alive);
        Assert.True(scene.Points.IsSlotFree(point));
        Assert.Equal(0, scene.Wallet.Coins);
    }
}
