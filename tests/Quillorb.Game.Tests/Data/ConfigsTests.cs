/*
 * Exercises loading, caching and preparation of configs through the static Configs.Store. The
 * constructor points it at an empty temporary folder, each test writes the JSON it needs there and
 * calls Configs.Get, and Dispose puts a default store back. The store reads a file on the first
 * Get of its type, so a file may be written after the store is created.
 */
using Quillorb.Engine.Assets;
using Quillorb.Engine.Diagnostics;
using Quillorb.Engine.Rendering;

namespace Quillorb.Game.Tests.Data;

public sealed class ConfigsTests : IDisposable
{
    private readonly AssetFolder _folder = new();

    public ConfigsTests()
    {
        Configs.Store = Configs.CreateStore(_folder.Path);
        // The counter is static and outlives the instance xUnit builds for each test, so it has to
        // start from 0 here.
        CountingConfig.InitCalls = 0;
    }

    public void Dispose()
    {
        // The default store goes in before the folder is deleted, so Configs.Store is not left
        // pointing at a missing folder.
        Configs.Store = Configs.CreateStore();
        _folder.Dispose();
    }

    [Fact]
    public void Get_loads_once_and_returns_the_same_object()
    {
        _folder.With("EconomyConfig", """{ "CostRevive": 40 }""");

        var first = Configs.Get<EconomyConfig>();
        // Rewriting the file after the first Get would make a second read show up as 99.
        _folder.With("EconomyConfig", """{ "CostRevive": 99 }""");
        var second = Configs.Get<EconomyConfig>();

        Assert.Same(first, second);
        Assert.Equal(40, second.CostRevive);
        Assert.Equal(500, second.StartGems); // code default where the asset is silent
    }

    [Fact]
    public void Init_runs_once_and_only_when_the_asset_is_not_prepared()
    {
        _folder.With("CountingConfig", "{}");
        Configs.Get<CountingConfig>();
        Configs.Get<CountingConfig>();
        Assert.Equal(1, CountingConfig.InitCalls);
        Assert.True(Configs.Get<CountingConfig>().IsInit);

        // A new store holds no cached config, so the next Get reads the file again; with IsInit
        // true in it, the count stays at 1.
        Configs.Store = Configs.CreateStore(_folder.Path);
        _folder.With("CountingConfig", """{ "IsInit": true }""");
        Configs.Get<CountingConfig>();
        Assert.Equal(1, CountingConfig.InitCalls);
    }

    [Fact]
    public void A_missing_asset_throws_naming_the_file_and_is_looked_for_again()
    {
        var ex = Assert.Throws<AssetException>(() => Configs.Get<EconomyConfig>());
        Assert.EndsWith("EconomyConfig.json", ex.FilePath);

        // The failed Get is not remembered, so the same store finds the file once it exists.
        _folder.With("EconomyConfig", """{ "StartGems": 7 }""");
        Assert.Equal(7, Configs.Get<EconomyConfig>().StartGems);
    }

    [Fact]
    public void Duplicate_colour_entries_warn_once_each_and_the_last_wins()
    {
        using var log = new LogCapture();
        _folder.With("BulletUpgradeColorConfig", """
            { "Entries": [
              { "Upgrade": "Penetrate", "Body": "#FF0000", "Outline": "#110000" },
              { "Upgrade": "None", "Body": "#00FF00", "Outline": "#001100" },
              { "Upgrade": "Penetrate", "Body": "#0000FF80", "Outline": "#000011" }
            ] }
            """);

        var config = Configs.Get<BulletUpgradeColorConfig>();

        Assert.Equal(["[BulletUpgradeColorConfig] Duplicate entry for Penetrate"], log.MessagesAt(LogLevel.Warning));
        // The second Penetrate entry wins: #0000FF80 is full blue with alpha 0x80 = 128, hence 128
        // / 255. None gets white in spite of its green entry, as does Electric, which has no
        // entry.
        Assert.Equal(new Color(0f, 0f, 1f, 128 / 255f), config.GetBulletColor(BulletUpgradeType.Penetrate));
        Assert.Equal(Color.FromHex("#000011"), config.GetOutlineColor(BulletUpgradeType.Penetrate));
        Assert.Equal(Color.White, config.GetBulletColor(BulletUpgradeType.None));
        Assert.Equal(Color.White, config.GetBulletColor(BulletUpgradeType.Electric));
        Assert.Equal(Color.White, config.GetOutlineColor(BulletUpgradeType.Electric));
    }

    [Fact]
    public void A_colour_table_stored_as_prepared_is_not_prepared_again()
    {
        _folder.With("BulletUpgradeColorConfig", """
            { "IsInit": true, "Entries": [ { "Upgrade": "Explosive", "Body": "#FF7A2E", "Outline": "#A33F0C" } ] }
            """);

        var config = Configs.Get<BulletUpgradeColorConfig>();

        // Init is skipped, so the Explosive entry does not reach the getter, which falls back to
        // white.
        Assert.Equal(Color.White, config.GetBulletColor(BulletUpgradeType.Explosive));
    }

    [Fact]
    public void A_colour_that_is_not_hex_names_the_field()
    {
        _folder.With("BulletUpgradeColorConfig", """{ "Entries": [ { "Upgrade": "Electric", "Body": "violet", "Outline": "#000000" } ] }""");

        var ex = Assert.Throws<AssetException>(() => Configs.Get<BulletUpgradeColorConfig>());

        Assert.Contains("Body", ex.FieldPath);
        Assert.Contains("violet", ex.Message);
    }

    public sealed class CountingConfig : Config
    {
        public static int InitCalls;

        public override void Init()
        {
            InitCalls++;
            base.Init();
        }
    }
}
