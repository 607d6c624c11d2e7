using Quillorb.Gameplay;

namespace Quillorb.Game.Tests.Data;

public sealed class DataDefaultsTests
{
    [Fact]
    public void New_assets_carry_the_code_defaults()
    {
        var layout = new PegfallLayoutData();
        Assert.Equal((13, 11), (layout.PegGrid.GetLength(0), layout.PegGrid.GetLength(1)));
        Assert.DoesNotContain(true, layout.PegGrid.Cast<bool>());

        var wave = new WaveConfig();
        Assert.Empty(wave.SpawnSequence);
        Assert.Equal(1f, wave.HealthMultiplier);

        var enemy = new EnemyTypeData();
        Assert.Equal(
            (EnemyKind.Normal, 10f, 10f, 1f, 1.5f, 1f, 1, 0f),
            (enemy.Kind, enemy.Health, enemy.Damage, enemy.AttackSpeed, enemy.AttackDistance, enemy.MovementSpeed, enemy.Income, enemy.PegfallUpgradeChance));
    }

    [Fact]
    public void The_database_keeps_the_first_record_of_a_kind_and_skips_empty_entries()
    {
        var first = new EnemyTypeData { Kind = EnemyKind.Big, Health = 30 };
        var database = new EnemyTypeDatabase(null, first, new EnemyTypeData { Kind = EnemyKind.Big, Health = 99 });

        Assert.True(database.TryGet(EnemyKind.Big, out var found));
        Assert.Same(first, found);
        Assert.False(database.TryGet(EnemyKind.Normal, out _));
    }

    [Fact]
    public void Database_assets_find_items_by_id_ordinally()
    {
        var asset = new TestDatabase();
        asset.Items.AddRange([new TestItem("a"), new TestItem("B")]);

        Assert.Equal(1, asset.GetIndexById("B"));
        Assert.Equal(-1, asset.GetIndexById("b"));
        Assert.Null(asset.GetById("missing"));
        Assert.Same(asset.Items[0], asset.GetById("a"));
    }

    private sealed class TestDatabase : BaseDatabaseAsset<TestItem>;

    private sealed class TestItem(string id) : BaseDatabaseItem
    {
        public override void DatabaseInit(string id, string name)
        {
        }

        public override string GetDatabaseName() => id;

        public override string GetDatabaseId() => id;
    }
}
