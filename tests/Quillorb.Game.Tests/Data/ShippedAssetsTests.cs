/*
 * Reads the shipped assets through a default store and checks their content: configs load, levels
 * are playable and grow harder, camera views match the scenes, and the enemy, upgrade and shop
 * tables are complete. The constructor and Dispose each install a fresh store in Configs.Store, so
 * configs cached by one test are not passed on to the next. Several numbers pin asset values, such
 * as the revive cost of 87, and have to change together with the JSON.
 */
using Quillorb.Engine.Assets;
using Quillorb.Engine.Rendering;
using Quillorb.Gameplay;
using Quillorb.Gameplay.Pegfall.Upgrades;
using Quillorb.Gameplay.Shop;

namespace Quillorb.Game.Tests.Data;

/// <summary>The assets the game ships, read as the game reads them.</summary>
public sealed class ShippedAssetsTests : IDisposable
{
    public ShippedAssetsTests()
    {
        Configs.Store = Configs.CreateStore();
    }

    public void Dispose() => Configs.Store = Configs.CreateStore();

    [Fact]
    public void Every_config_loads()
    {
        Assert.Equal(87, Configs.Get<EconomyConfig>().CostRevive);
        Assert.True(Configs.Get<GameConfig>().CameraMenuZoom > 0);
        Assert.True(Configs.Get<GameConfig>().CameraGameZoom > 0);
        Assert.NotEmpty(Configs.Get<LevelContainer>().Levels);

        var colours = Configs.Get<BulletUpgradeColorConfig>();
        // The getters answer white for a kind without an entry, so another colour shows that the
        // asset has one.
        foreach (var kind in new[] { BulletUpgradeType.Penetrate, BulletUpgradeType.Explosive, BulletUpgradeType.Electric })
        {
            Assert.NotEqual(Color.White, colours.GetBulletColor(kind));
            Assert.NotEqual(Color.White, colours.GetOutlineColor(kind));
        }

        var sound = Configs.Get<SoundConfig>();
        // Comparing the sorted lists demands exactly one entry per SfxType: a missing type and a
        // duplicate both fail.
        Assert.Equal(Enum.GetValues<SfxType>().Order(), sound.SoundConfigs.Select(s => s.Type).Order());
        Assert.All(sound.SoundConfigs, s => Assert.False(string.IsNullOrEmpty(s.Clip)));
    }

    [Fact]
    public void Levels_are_playable()
    {
        var levels = Configs.Get<LevelContainer>().Levels;
        var enemies = Configs.Store.Get<EnemyTypeDatabase>()!;

        Assert.True(levels.Count >= 12, $"{levels.Count} levels");
        Assert.True(levels[0].Waves.Count >= 4, "the first-level tutorial runs through a fourth wave");
        // Order sorts by enum value, so the expected list stands in that order, and all three
        // biomes must occur.
        Assert.Equal([BiomType.Forest, BiomType.City, BiomType.Sand], levels.Select(l => l.Biom).Distinct().Order());
        // Each layout is joined into one string, 143 characters for 11 rows of 13; as many
        // distinct strings as levels means that no layout is used twice.
        Assert.Equal(levels.Count, levels.Select(l => string.Join("", PegfallLayoutData.ToRows(l.Layout.PegGrid))).Distinct().Count());
        foreach (var level in levels)
        {
            var grid = level.Layout.PegGrid;
            Assert.Equal((13, 11), (grid.GetLength(0), grid.GetLength(1)));
            Assert.Contains(true, grid.Cast<bool>());
            Assert.NotEmpty(level.Waves);
            Assert.False(string.IsNullOrWhiteSpace(level.BiomName));
            // A kind without stats in the enemy table fails here with the name of the level that
            // spawns it.
            Assert.All(level.Waves.SelectMany(w => w.SpawnSequence), g => Assert.True(enemies.TryGet(g.Kind, out _), $"{level.BiomName}: no stats for {g.Kind}"));
        }
    }

    // The portrait screen: half the visible width is the orthographic size times width / height.
    private const float Aspect = 1080f / 1920f;

    [Fact]
    public void Camera_views_are_the_game_scenes_and_the_menu_view_frames_the_waiting_hero()
    {
        var config = Configs.Get<GameConfig>();
        Assert.Equal(GameScene.CameraPosition, config.CameraGamePosition);
        Assert.Equal(GameScene.CameraSize, config.CameraGameZoom);
        // A zoom-in keeps the camera's own z, so a menu z of its own would be silently dropped.
        Assert.Equal(GameScene.CameraPosition.Z, config.CameraMenuPosition.Z);

        var menu = config.CameraMenuPosition;
        var size = config.CameraMenuZoom;
        var hero = MenuTemplates.HeroWalkingPosition;
        // Aspect is 0.5625, so a size of 8 would show 4.5 units to each side of the centre; the
        // hero must stand at least 1 unit inside those edges.
        Assert.InRange(hero.X, menu.X - size * Aspect + 1f, menu.X + size * Aspect - 1f);
        // Feet on the ground line and a head some 2 units up, both inside the view.
        Assert.InRange(hero.Y, menu.Y - size + 1f, menu.Y + size - 2f);
        Assert.True(size < config.CameraGameZoom, "the menu view is a close-up");

        // The two leap-frogging tiles always cover x −w/2..w/2; neither view may see past them.
        var covered = BiomeLibrary.TileWidth / 2f;
        // Both edges are tested because a view may be off centre: at x 1 with a half width of 4.5
        // it would span -3.5 to 5.5.
        foreach (var (x, s) in new[] { (menu.X, size), (config.CameraGamePosition.X, config.CameraGameZoom) })
        {
            Assert.True(x - s * Aspect >= -covered && x + s * Aspect <= covered, $"view at x {x} size {s} sees past the background");
        }
    }

    [Fact]
    public void Levels_grow_harder_with_bosses_later_and_a_new_biome_each_level()
    {
        var levels = Configs.Get<LevelContainer>().Levels;
        var enemies = Configs.Store.Get<EnemyTypeDatabase>()!;
        var bosses = new[] { EnemyKind.NormalBoss, EnemyKind.BigBoss, EnemyKind.ShootingBoss };
        // Total health a wave sends in: 3 enemies of health 10 at multiplier 1.5 give 45. A kind
        // without stats counts as 0.
        float Strength(WaveConfig w) =>
            w.SpawnSequence.Sum(g => g.Count * (enemies.TryGet(g.Kind, out var d) ? d.Health : 0f)) * w.HealthMultiplier;
        bool HasBoss(WaveConfig w) => w.SpawnSequence.Any(g => bosses.Contains(g.Kind));

        for (var i = 0; i < levels.Count; i++)
        {
            var level = levels[i];
            var name = $"level {i} ({level.BiomName})";
            // The next level, also after the last one wraps round to the first, stands in another biome.
            Assert.NotEqual(level.Biom, levels[(i + 1) % levels.Count].Biom);
            // This check and the one on level totals below are strict, so equal strength fails,
            // while the wave count and the lowest multiplier may stay the same from level to
            // level.
            Assert.True(Strength(level.Waves[^1]) > Strength(level.Waves[0]), $"{name}: the last wave is no harder than the first");
            // A boss closes a level; none in the first three while the player learns the board.
            Assert.All(level.Waves.SkipLast(1), w => Assert.False(HasBoss(w), $"{name}: a boss before the last wave"));
            if (i < 3)
                Assert.False(HasBoss(level.Waves[^1]), $"{name}: a boss this early");
            // Level 0 has no predecessor to compare with.
            if (i == 0)
                continue;

            var previous = levels[i - 1];
            Assert.True(level.Waves.Sum(Strength) > previous.Waves.Sum(Strength), $"{name} is no harder than the level before");
            Assert.True(level.Waves.Count >= previous.Waves.Count, $"{name} has fewer waves than the level before");
            Assert.True(level.Waves.Min(w => w.HealthMultiplier) >= previous.Waves.Min(w => w.HealthMultiplier), $"{name}: weaker zombies");
        }

        // Without this check the boss rules above would also pass if no level had a boss.
        Assert.Contains(levels, l => HasBoss(l.Waves[^1]));
    }

    [Fact]
    public void No_column_lets_a_bullet_fall_straight_through()
    {
        foreach (var level in Configs.Get<LevelContainer>().Levels)
        {
            var grid = level.Layout.PegGrid;
            for (var column = 0; column < grid.GetLength(0); column++)
            {
                // The first index is the column, so this counts the pegs down one column; a single
                // peg is not enough.
                var rowsWithPeg = Enumerable.Range(0, grid.GetLength(1)).Count(r => grid[column, r]);
                Assert.True(rowsWithPeg >= 2, $"{level.BiomName}: column {column} has {rowsWithPeg} pegs");
            }
        }
    }

    [Fact]
    public void Enemy_types_cover_every_kind()
    {
        var enemies = Configs.Store.Get<EnemyTypeDatabase>()!;
        // Going through the enum makes a newly added kind fail until the table describes it.
        foreach (var kind in Enum.GetValues<EnemyKind>())
        {
            Assert.True(enemies.TryGet(kind, out var data), kind.ToString());
            Assert.Equal(kind, data.Kind);
            Assert.True(data.Health > 0);
        }

        Assert.True(enemies.TryGet(EnemyKind.Normal, out var normal));
        Assert.Equal(10f, normal.Health);
    }

    [Fact]
    public void Board_upgrades_are_the_five_kinds_with_their_values()
    {
        var upgrades = Configs.Store.Get<PegfallUpgradeDatabase>()!;

        // The names must match in number and order, so reordering the asset fails too.
        Assert.Equal(
            ["Electric Bullet", "Explosive Bullet", "Penetrate Bullet", "2x Bullets", "3x Bullets"],
            upgrades.Upgrades.Select(u => u.UpgradeName));
        Assert.Equal(2f, upgrades.Get<ExplosiveBulletUpgradeData>()!.Radius);
        Assert.Equal(3, upgrades.Get<ElectricBulletUpgradeData>()!.Bounces);
        Assert.Equal(15f, upgrades.Get<ThreeXBulletsUpgradeData>()!.SpreadAngle);
        Assert.NotNull(upgrades.Get<TwoXBulletsUpgradeData>());
        Assert.NotNull(upgrades.Get<PenetrateBulletUpgradeData>()!.PenetrateSprite);
    }

    [Fact]
    public void Shop_data_has_every_kind_in_every_tier()
    {
        var shop = Configs.Store.Get<SkillShopData>()!;

        foreach (var tier in Enum.GetValues<UpgradeTier>())
        {
            // Classes are counted, not entries: two upgrades of the same class in one tier count
            // as one of the four.
            var kinds = shop.Upgrades.Where(u => u.Tier == tier).Select(u => u.GetType()).Distinct();
            Assert.Equal(4, kinds.Count());
        }

        Assert.Contains(shop.Odds, r => r.Wave <= 2);
        var lucky = shop.Upgrades.OfType<CritChanceUpgrade>().First(u => u.Tier == UpgradeTier.Tier1);
        Assert.Equal("+5%", lucky.PowerLevel);
        Assert.NotNull(lucky.Visual?.Icon);
    }
}
