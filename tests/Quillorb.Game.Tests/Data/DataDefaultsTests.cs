/*
 * Checks three rules of the data classes: fields absent from the JSON keep the values set in code,
 * an enemy database keeps the first record of a kind, and id lookup in a database asset is
 * case-sensitive. Only the first test reads a file; the others build their objects in memory.
 */
using Quillorb.Gameplay;

namespace Quillorb.Game.Tests.Data;

public sealed class DataDefaultsTests
{
    [Fact]
    public void Fields_a_designer_leaves_out_keep_their_defaults_when_the_asset_is_read()
    {
        using var folder = new AssetFolder().With("EnemyTypeDatabase", """{ "Types": [ { "Kind": "Big", "Health": 30 } ] }""");
        var database = Configs.CreateStore(folder.Path).Load<EnemyTypeDatabase>()!;

        Assert.True(database.TryGet(EnemyKind.Big, out var big));
        Assert.Equal(
            (30f, 10f, 1f, 1.5f, 1f, 1, 0f),
            (big.Health, big.Damage, big.AttackSpeed, big.AttackDistance, big.MovementSpeed, big.Income, big.PegfallUpgradeChance));
    }

    [Fact]
    public void The_database_keeps_the_first_record_of_a_kind_and_skips_empty_entries()
    {
        var first = new EnemyTypeData { Kind = EnemyKind.Big, Health = 30 };
        // The null entry has to be skipped without an exception, and of the two Big records the
        // one with Health 30 stays.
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
        /// <summary>
        /// Its id parameter hides the constructor's, which both getters return, so a call changes
        /// nothing.
        /// </summary>
        public override void DatabaseInit(string id, string name)
        {
        }

        public override string GetDatabaseName() => id;

        public override string GetDatabaseId() => id;
    }
}
