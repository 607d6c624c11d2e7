/*
 * Checks what the enemy factory hands out for each kind: the right zombie type with the stats of
 * its record, scaled health and the lane's attack points. Most of it goes through a ZombieScene,
 * which is given the stat records and spawns through its own factory. The last test configures a
 * second factory by hand to see how it chooses among several templates for one kind.
 */
using System.Numerics;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Text;
using Quillorb.Gameplay;
using Quillorb.Gameplay.Pegfall;
using Xunit;

namespace Quillorb.Game.Tests.Zombies;

public sealed class FactoryTests
{
    /// <summary>
    /// Each row gives a kind, the class its template must have and whether it is ranged; only
    /// ranged kinds carry a projectile prefab.
    /// </summary>
    public static TheoryData<EnemyKind, Type, bool> Kinds => new()
    {
        { EnemyKind.Normal, typeof(NormalZombie), false },
        { EnemyKind.Big, typeof(BigZombie), false },
        { EnemyKind.Shooting, typeof(ShootingZombie), true },
        { EnemyKind.NormalBoss, typeof(NormalBossZombie), false },
        { EnemyKind.BigBoss, typeof(BigBossZombie), false },
        { EnemyKind.ShootingBoss, typeof(ShootingBossZombie), true },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_kind_spawns_its_template_with_its_stats_the_attack_points_and_the_wave_multiplier(EnemyKind kind, Type type, bool ranged)
    {
        // Health and income differ by the number of the kind, so a record taken from another kind
        // is noticed. A kind numbered 2 gets 12 health and 42 income, and 24 health after the
        // multiplier.
        var stats = ZombieScene.Stats(kind, health: 10f + (int)kind, damage: 3f, attackSpeed: 0.7f, distance: 5f, speed: 1.3f, income: 40 + (int)kind);
        using var scene = new ZombieScene(stats);
        var zombie = scene.Spawn(kind, x: 6f);
        scene.Run(() => zombie.ApplyHealthMultiplier(2f));

        Assert.IsType(type, zombie);
        Assert.Equal(kind, zombie.Kind);
        Assert.Equal(ranged, zombie.IsRanged);
        Assert.Equal(2f * stats.Health, zombie.MaxHealth);
        Assert.Equal(2f * stats.Health, zombie.GetCurrentHealth());
        Assert.Equal(2f * stats.Health, zombie.healthSlider!.MaxValue);
        Assert.Equal(Invariant.Whole(2f * stats.Health), zombie.healthText!.Text);
        Assert.Equal((3f, 0.7f, 5f, 1.3f, 40 + (int)kind), (zombie._damage, zombie._attackSpeed, zombie._attackDistance, zombie._speed, zombie._income));
        Assert.Same(scene.Points, zombie._pm);
        Assert.Equal([zombie], ZombieEnemy.Alive);
        Assert.Equal(ranged, zombie.projectilePrefab is not null);
        Assert.Equal(new Vector3(6f, 10.8f, 11f), zombie.Transform.Position);
    }

    /// <summary>
    /// 1.00005 would give 10.0005, which differs from 10 at four decimals, so a factor this close
    /// to one must be ignored. Zero and negative factors leave the health at 10 instead of killing
    /// the zombie.
    /// </summary>
    [Theory]
    [InlineData(1.00005f, 10f)]
    [InlineData(2f, 20f)]
    [InlineData(0.5f, 5f)]
    [InlineData(0f, 10f)]
    [InlineData(-2f, 10f)]
    public void Health_multiplier_scales_maximum_and_current_health_unless_it_is_one_or_not_positive(float k, float expected)
    {
        using var scene = new ZombieScene(ZombieScene.Stats(health: 10f));
        var zombie = scene.Spawn(x: 6f);
        scene.Run(() => zombie.ApplyHealthMultiplier(k));
        Assert.Equal(expected, zombie.MaxHealth, 4);
        Assert.Equal(expected, zombie.GetCurrentHealth(), 4);
    }

    [Fact]
    public void The_first_live_template_of_a_kind_wins_and_an_unmapped_kind_spawns_nothing()
    {
        using var scene = new ZombieScene(ZombieScene.Stats(EnemyKind.Big));
        EnemyFactory factory = null!;
        ZombieEnemy? spawned = null;
        ZombieEnemy? none = null;
        var before = 0;
        var after = 0;
        scene.Run(() =>
        {
            var pairs = ZombieContent.BuildTemplates();
            var a = pairs[(int)EnemyKind.Big].Prefab!;
            var b = pairs[(int)EnemyKind.BigBoss].Prefab!;
            var gone = GameObject.CreateTemplate("Gone");
            GameObject.DestroyImmediate(gone);
            var go = new GameObject("Factory");
            // The object is off while the factory is added and configured, so the factory only
            // becomes active once its templates and database are set.
            go.SetActive(false);
            factory = go.AddComponent<EnemyFactory>();
            // The null and the destroyed template come first and must be passed over. Then a, a
            // BigZombie, has to win over b, the boss, which the type check below tells apart.
            factory.Configure([new(EnemyKind.Big, null), new(EnemyKind.Big, gone), new(EnemyKind.Big, a), new(EnemyKind.Big, b)], scene.Factory.Database);
            go.SetActive(true);
            spawned = factory.SpawnEnemy(EnemyKind.Big, new Vector3(6f, 10.5f, 11f));
            before = GameObject.FindObjectsOfType<ZombieEnemy>().Count;
            none = factory.SpawnEnemy(EnemyKind.Shooting, new Vector3(6f, 10.5f, 11f));
            after = GameObject.FindObjectsOfType<ZombieEnemy>().Count;
        });
        Assert.IsType<BigZombie>(spawned);
        Assert.Equal(10f, spawned!.MaxHealth); // the database record of the kind
        Assert.Null(none);
        // Equal counts show that the failed spawn left no half-made zombie behind.
        Assert.Equal(before, after);
    }
}
