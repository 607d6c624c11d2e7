using Quillorb.Engine.Assets;
using Quillorb.Gameplay;
using Quillorb.Gameplay.Pegfall.Upgrades;
using Quillorb.Gameplay.Shop;

/// <summary>
/// Reads every designer asset of the game once at launch and checks what each asset alone cannot: that the
/// assets fit together. Play never starts on a broken asset, and the first problem names its file and field.
/// </summary>
public static class GameAssets
{
    private static readonly BulletUpgradeType[] s_colouredUpgrades =
        [BulletUpgradeType.Penetrate, BulletUpgradeType.Explosive, BulletUpgradeType.Electric];

    /// <summary>
    /// Starts <see cref="ValidateAll"/> on a thread of its own over the assets of <paramref name="rootFolder"/> (null:
    /// the shipped ones), so that the launch's <see cref="Validate"/> only takes the result.
    /// </summary>
    public static Task<LoadedConfigs> ValidateAhead(string? rootFolder = null) => Task.Factory.StartNew(() =>
    {
        Configs.Store = Configs.CreateStore(rootFolder);
        ValidateAll();
        return Configs.HandOver();
    }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);

    /// <summary>
    /// The launch's check. On a thread that has read no assets yet, the ones <paramref name="ahead"/> checked become
    /// its own (waiting for the check if it still runs), and a broken one throws its <see cref="AssetException"/>
    /// here; a thread with a store of its own (a test's fixture), or no check ahead, checks its assets now.
    /// </summary>
    /// <exception cref="AssetException">An asset is missing, malformed, out of its limits or does not fit the others.</exception>
    public static void Validate(Task<LoadedConfigs>? ahead)
    {
        if (ahead is not null && !Configs.HasStore)
        {
            Configs.TakeOver(ahead.GetAwaiter().GetResult());
            return;
        }
        ValidateAll();
    }

    /// <summary>Loads and checks every asset of <see cref="Configs.Store"/>; the configs stay cached for the run.</summary>
    /// <exception cref="AssetException">An asset is missing, malformed, out of its limits or does not fit the others.</exception>
    public static void ValidateAll()
    {
        Prepared<EconomyConfig>();
        Prepared<GameConfig>();
        var colours = Prepared<BulletUpgradeColorConfig>();
        Prepared<SoundConfig>();
        var levels = Prepared<LevelContainer>();
        var enemies = Required<EnemyTypeDatabase>(nameof(EnemyTypeDatabase), cached: true);
        Required<PegfallUpgradeDatabase>(nameof(PegfallUpgradeDatabase), cached: true);
        Required<SkillShopData>(ShopContent.AssetName, cached: false);

        var colourCheck = CheckOf(nameof(BulletUpgradeColorConfig));
        foreach (var kind in s_colouredUpgrades.Except(colours.StoredKinds))
        {
            colourCheck.Fail("$.Entries", $"no entry for {kind}; Penetrate, Explosive and Electric each need one");
        }

        colourCheck.ThrowIfFailed();

        if (!enemies.Types.Any(t => t is not null))
        {
            var tableCheck = CheckOf(nameof(EnemyTypeDatabase));
            tableCheck.Fail("$.Types", "the enemy table is empty; every kind the levels use needs its stats");
            tableCheck.ThrowIfFailed();
        }

        // Checked here rather than by the level file: a kind without stats stalls its wave.
        var kindCheck = CheckOf(nameof(LevelContainer));
        for (var l = 0; l < levels.Levels.Count; l++)
        {
            var waves = levels.Levels[l].Waves;
            for (var w = 0; w < waves.Count; w++)
            {
                var groups = waves[w].SpawnSequence;
                for (var g = 0; g < groups.Count; g++)
                {
                    if (!enemies.TryGet(groups[g].Kind, out _))
                    {
                        kindCheck.Fail(
                            $"$.Levels[{l}].Waves[{w}].SpawnSequence[{g}].Kind",
                            $"{groups[g].Kind} has no stats in {nameof(EnemyTypeDatabase)}.json");
                    }
                }
            }
        }

        kindCheck.ThrowIfFailed();
    }

    // Shipped assets are prepared at launch; one stored as prepared would skip its own preparation.
    private static T Prepared<T>()
        where T : Config
    {
        var name = typeof(T).Name;
        var stored = Required<T>(name, cached: false);
        if (stored.IsInit)
        {
            var check = CheckOf(name);
            check.Fail("$.IsInit", "must be false (the game prepares the asset itself), got true");
            check.ThrowIfFailed();
        }

        return Configs.Get<T>();
    }

    private static AssetValidationContext CheckOf(string name) => new(Configs.Store.PathOf(name));

    private static T Required<T>(string name, bool cached)
        where T : class =>
        (cached ? Configs.Store.Get<T>(name) : Configs.Store.Load<T>(name))
            ?? throw new AssetException(Configs.Store.PathOf(name), null, $"the {name} asset is missing");
}
