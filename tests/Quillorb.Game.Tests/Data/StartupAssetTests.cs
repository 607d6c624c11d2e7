/*
 * Copies the shipped JSON files into a temporary folder, damages a value with Break and runs the
 * launch checks of GameAssets on the copy. The constructor points Configs.Store at that folder
 * before a file is damaged, which works because the store reads files only when asked; a test that
 * validates twice therefore needs a new store in between. The tests cover exact messages for
 * chosen faults, 300 seeded random faults, a launch that must stop before a scene loads, and
 * checks done ahead on another thread.
 */
using System.Text.Json.Nodes;
using Quillorb.Engine.Assets;

namespace Quillorb.Game.Tests.Data;

/// <summary>
/// Every asset is checked at launch: one broken value in a copy of the shipped assets stops the launch with
/// one line naming the file, the field and the value.
/// </summary>
public sealed class StartupAssetTests : IDisposable
{
    private readonly AssetFolder _folder = new();

    public StartupAssetTests()
    {
        // Only the files directly in Resources are copied. xUnit builds the class anew for each
        // case, so every case breaks its own copy and the build output stays intact.
        foreach (var file in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "Resources"), "*.json"))
            File.Copy(file, Path.Combine(_folder.Path, Path.GetFileName(file)));
        Configs.Store = Configs.CreateStore(_folder.Path);
    }

    public void Dispose()
    {
        Configs.Store = Configs.CreateStore();
        _folder.Dispose();
    }

    public static TheoryData<string, string, string> Broken => new()
    {
        // asset, change (JSON path = value, or a whole-file edit), the message after "Asset '<file>'"
        // (starting with the name of another file when the line names that one)
        { "EnemyTypeDatabase", "Types = []", ", field $.Types: the enemy table is empty; every kind the levels use needs its stats" },
        { "EnemyTypeDatabase", "Types[5].Kind = \"Big\"", ", field $.Types[5].Kind: Big is already described by $.Types[1]" },
        { "EnemyTypeDatabase", "Types[0].MovementSpeed = -1", ", field $.Types[0].MovementSpeed: must be above 0, got -1" },
        { "EnemyTypeDatabase", "Types[1].Health = 0", ", field $.Types[1].Health: must be above 0, got 0" },
        { "EnemyTypeDatabase", "Types[2].Damage = -3", ", field $.Types[2].Damage: must be at least 0, got -3" },
        { "EnemyTypeDatabase", "Types[2].AttackSpeed = -0.5", ", field $.Types[2].AttackSpeed: must be at least 0, got -0.5" },
        { "EnemyTypeDatabase", "Types[2].AttackDistance = -1", ", field $.Types[2].AttackDistance: must be at least 0, got -1" },
        { "EnemyTypeDatabase", "Types[3].Income = -10", ", field $.Types[3].Income: must be at least 0, got -10" },
        { "EnemyTypeDatabase", "Types[0].PegfallUpgradeChance = 1.5", ", field $.Types[0].PegfallUpgradeChance: must be in 0..1, got 1.5" },
        { "EnemyTypeDatabase", "Types[0].Kind = 9", ", field $.Types[0].Kind: must be one of Normal, Big, Shooting, NormalBoss, BigBoss, ShootingBoss, got 9" },
        { "EnemyTypeDatabase", "Types[0].Health = \"lots\"", ", field $.Types[0].Health: The JSON value could not be converted to System.Single, got \"lots\" (line 1, byte 43)" },
        { "EnemyTypeDatabase", "Types[1] = null", "LevelContainer.json, field $.Levels[0].Waves[2].SpawnSequence[1].Kind: Big has no stats in EnemyTypeDatabase.json; field $.Levels[0].Waves[3].SpawnSequence[1].Kind: Big has no stats in EnemyTypeDatabase.json; field $.Levels[1].Waves[0].SpawnSequence[1].Kind: Big has no stats in EnemyTypeDatabase.json; and 29 more" },
        { "LevelContainer", "Levels = []", ", field $.Levels: the level list is empty; at least one level is needed" },
        { "LevelContainer", "Levels[0].Layout = null", ", field $.Levels[0].Layout: the peg layout is missing" },
        { "LevelContainer", "Levels[0].Waves = []", ", field $.Levels[0].Waves: a level needs at least one wave" },
        { "LevelContainer", "Levels[0].Biom = \"None\"", ", field $.Levels[0].Biom: a level needs a biome: Forest, City or Sand, got None" },
        { "LevelContainer", "Levels[1].Waves[2].HealthMultiplier = 0.05", ", field $.Levels[1].Waves[2].HealthMultiplier: must be at least 0.1, got 0.05" },
        { "LevelContainer", "Levels[0].Waves[0].SpawnSequence[0].Count = 0", ", field $.Levels[0].Waves[0].SpawnSequence[0].Count: a spawn group needs a count of at least 1, got 0" },
        { "LevelContainer", "Levels[0].Waves[0].SpawnSequence[0].Kind = 17", ", field $.Levels[0].Waves[0].SpawnSequence[0].Kind: must be one of Normal, Big, Shooting, NormalBoss, BigBoss, ShootingBoss, got 17" },
        { "LevelContainer", "Levels = 5", ", field $.Levels: The JSON value could not be converted to System.Collections.Generic.List`1[Quillorb.Gameplay.LevelData], got 5 (line 1, byte 12)" },
        { "EconomyConfig", "CostRevive = -87", ", field $.CostRevive: must be at least 0, got -87" },
        { "EconomyConfig", "RewardLevelWin = -1", ", field $.RewardLevelWin: must be at least 0, got -1" },
        { "EconomyConfig", "StartGems = 2.5", ", field $.StartGems: The JSON value could not be converted to System.Int32, got 2.5 (line 1, byte 34)" },
        { "EconomyConfig", "IsInit = true", ", field $.IsInit: must be false (the game prepares the asset itself), got true" },
        { "EconomyConfig", "<missing>", ": the EconomyConfig asset is missing" },
        { "EconomyConfig", "<truncated>", ", field $: Expected depth to be zero at the end of the JSON payload. There is an open JSON object or array that should be closed (line 8, byte 1)" },
        { "GameConfig", "CameraMenuZoom = 0", ", field $.CameraMenuZoom: must be above 0, got 0" },
        { "GameConfig", "CameraMenuZom = 6", ", field $.CameraMenuZom: The JSON property 'CameraMenuZom' could not be mapped to any .NET member contained in type 'GameConfig', got 6 (line 1, byte 257)" },
        { "BulletUpgradeColorConfig", "Entries[2].Upgrade = \"Penetrate\"", ", field $.Entries: no entry for Electric; Penetrate, Explosive and Electric each need one" },
        { "BulletUpgradeColorConfig", "Entries[0].Body = \"blue\"", ", field $.Entries[0].Body: \"blue\" is not a colour; expected #RRGGBB or #RRGGBBAA (line 1, byte 49)" },
        { "SoundConfig", "SoundConfigs[3].Clip = \"sfx/nope\"", ", field $.SoundConfigs[3].Clip: no sound is called \"sfx/nope\"" },
        { "SoundConfig", "SoundConfigs[0].Clip = null", ", field $.SoundConfigs[0].Clip: every entry needs a clip" },
        { "SoundConfig", "SoundConfigs[0].VolumeModifier = -1", ", field $.SoundConfigs[0].VolumeModifier: must be at least 0, got -1" },
        { "SoundConfig", "SourceLimitPerClip = 100000", ", field $.SourceLimitPerClip: must be in 0..64, got 100000" },
        { "SoundConfig", "BackgroundMusicPrefab = \"music/other\"", ", field $.BackgroundMusicPrefab: no audio source template is called \"music/other\"" },
        { "SkillShopData", "Upgrades[0].Price = -50", ", field $.Upgrades[0].Price: must be at least 0, got -50" },
        { "SkillShopData", "Odds = []", ", field $.Odds: the odds table needs a row with Wave 2 or less" },
        { "PegfallUpgradeDatabase", "Upgrades[1].Radius = -2", ", field $.Upgrades[1].Radius: must be at least 0, got -2" },
        { "PegfallUpgradeDatabase", "<missing>", ": the PegfallUpgradeDatabase asset is missing" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_asset_stops_the_launch_with_one_line_naming_file_field_and_value(string asset, string change, string expected)
    {
        var path = Path.Combine(_folder.Path, asset + ".json");
        Break(path, change);

        var ex = Assert.Throws<AssetException>(GameAssets.ValidateAll);

        // The text up to the first comma is a file name only where the message blames another
        // asset: "LevelContainer.json, field ..." switches path to that file and cuts its 19
        // characters off expected. A text starting with ", field" yields an empty first piece and
        // leaves both alone.
        if (expected.Split(',')[0] is var other && other.EndsWith(".json", StringComparison.Ordinal))
            (path, expected) = (Path.Combine(_folder.Path, other), expected[other.Length..]);
        Assert.Equal($"Asset '{path}'{expected}", ex.Message);
        Assert.DoesNotContain('\n', ex.Message);
    }

    [Fact]
    public void The_shipped_assets_and_a_wave_that_spawns_nothing_pass()
    {
        GameAssets.ValidateAll();

        // The first pass left its configs cached; without a new store the second would not see the
        // change.
        Configs.Store = Configs.CreateStore(_folder.Path);
        Break(Path.Combine(_folder.Path, "LevelContainer.json"), "Levels[0].Waves[1].SpawnSequence = []");
        GameAssets.ValidateAll();
        Assert.Empty(Configs.Get<LevelContainer>().Levels[0].Waves[1].SpawnSequence);
    }

    [Fact]
    public void A_launch_on_a_broken_asset_loads_no_scene()
    {
        using var game = new GameTestHost();
        Configs.Store = Configs.CreateStore(_folder.Path);
        Break(Path.Combine(_folder.Path, "EnemyTypeDatabase.json"), "Types[0].MovementSpeed = -1");

        Assert.Throws<AssetException>(() => game.Start());

        Assert.Empty(game.LoadedBuildScenes());
    }

    [Fact]
    public void Any_single_broken_value_gives_an_asset_error_or_a_launch_never_another_failure()
    {
        // The fixed seed makes the picks repeatable for the same files in the same order.
        var random = new Random(11);
        // Covers wrong types as well as bad ranges: 1e39 exceeds the largest float, about 3.4e38.
        // A replacement can also be valid for its field, in which case validation passes.
        object?[] replacements = [null, -1, 0, 1e39, "x", new JsonArray(), new JsonObject()];
        var originals = Directory.GetFiles(_folder.Path, "*.json").ToDictionary(f => f, File.ReadAllText);
        var options = new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true };
        for (var round = 0; round < 300; round++)
        {
            var (path, text) = originals.ElementAt(random.Next(originals.Count));
            var root = JsonNode.Parse(text, null, options)!;
            var values = Leaves(root).ToList();
            var target = values[random.Next(values.Count)];
            var replacement = replacements[random.Next(replacements.Length)];
            // A JsonNode can have only one parent, so the shared array and object are cloned for
            // each use; a null replacement becomes a null node, which is written as JSON null.
            var node = replacement is JsonNode n ? n.DeepClone() : JsonValue.Create(replacement);
            target.ReplaceWith(node);
            File.WriteAllText(path, root.ToJsonString());
            // Each round needs a new store, or configs cached by the round before would hide the
            // new fault.
            Configs.Store = Configs.CreateStore(_folder.Path);

            var failure = Record.Exception(GameAssets.ValidateAll);

            // Passing validation is fine too; the test fails on an exception of another type, such
            // as a cast or null error that escapes the checks.
            Assert.True(failure is null or AssetException, $"{target.GetPath()} = {node?.ToJsonString() ?? "null"} in {Path.GetFileName(path)}: {failure}");
            // Restoring the text keeps it to one broken value per round.
            File.WriteAllText(path, text);
        }
    }

    // The launch checks the assets on another thread while the window opens (GameAssets.ValidateAhead); the
    // launching thread, which has read none yet, takes them over, and a broken asset still throws there.
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Assets_checked_ahead_are_taken_over_or_checked_again_where_the_launch_runs(bool brokenAhead, bool threadHasOwnStore)
    {
        using var own = new AssetFolder();
        foreach (var file in Directory.GetFiles(_folder.Path, "*.json"))
            File.Copy(file, Path.Combine(own.Path, Path.GetFileName(file)));
        // This folder is broken in every case but matters only when the thread installs a store on
        // it: its error then shows that the thread's own store was checked, not the result from
        // ahead.
        Break(Path.Combine(own.Path, "EconomyConfig.json"), "CostRevive = -87");
        if (brokenAhead)
            Break(Path.Combine(_folder.Path, "EconomyConfig.json"), "CostRevive = -87");
        // Both files must be damaged before this call, because the check may start reading at
        // once.
        var ahead = GameAssets.ValidateAhead(_folder.Path);

        Exception? failure = null;
        string? root = null;
        int? startGems = null;
        var launch = new Thread(() =>
        {
            try
            {
                if (threadHasOwnStore)
                    Configs.Store = Configs.CreateStore(own.Path);
                // Throws for a fault found ahead or, with an own store, for the fault in that
                // store; the lines after it run only when both flags are false.
                GameAssets.Validate(ahead);
                root = Configs.Store.RootFolder;
                // Taken over, not read again: the file is gone and the config is still there.
                File.Delete(Path.Combine(_folder.Path, "EconomyConfig.json"));
                startGems = Configs.Get<EconomyConfig>().StartGems;
            }
            catch (Exception e)
            {
                // An unhandled exception on a thread ends the process, so it is kept for the
                // asserts that follow Join.
                failure = e;
            }
        });
        launch.Start();
        launch.Join();

        if (brokenAhead || threadHasOwnStore)
        {
            // With an own store the message must name the file in that store's folder, otherwise
            // the one checked ahead.
            var broken = threadHasOwnStore ? own.Path : _folder.Path;
            var ex = Assert.IsType<AssetException>(failure);
            Assert.Equal($"Asset '{Path.Combine(broken, "EconomyConfig.json")}', field $.CostRevive: must be at least 0, got -87", ex.Message);
        }
        else
        {
            Assert.Null(failure);
            Assert.Equal(Path.GetFullPath(_folder.Path), root);
            Assert.NotNull(startGems);
        }
    }

    /// <summary>
    /// Walks the tree depth first and yields the plain values; OfType drops nulls, and empty
    /// containers yield nothing. {"A":[1,null,{"B":2}]} gives 1 and 2.
    /// </summary>
    private static IEnumerable<JsonNode> Leaves(JsonNode node) => node switch
    {
        JsonObject obj => obj.Select(p => p.Value).OfType<JsonNode>().SelectMany(Leaves),
        JsonArray array => array.OfType<JsonNode>().SelectMany(Leaves),
        _ => [node],
    };

    // "A.B[2].C = json" sets one value of the file (written back on one line); "<missing>" deletes the file,
    // "<truncated>" cuts its last line.
    private static void Break(string path, string change)
    {
        if (change == "<missing>")
        {
            File.Delete(path);
            return;
        }

        if (change == "<truncated>")
        {
            // Without its last line the outermost brace stays open, which the parser reports at
            // the end of the text.
            var lines = File.ReadAllLines(path);
            File.WriteAllLines(path, lines[..^1]);
            return;
        }

        var (target, value) = (change[..change.IndexOf(" = ", StringComparison.Ordinal)], change[(change.IndexOf(" = ", StringComparison.Ordinal) + 3)..]);
        var options = new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true };
        var root = JsonNode.Parse(File.ReadAllText(path), null, options)!;
        // A dot before every bracket makes each index a step of its own: "Types[5].Kind" becomes
        // "Types.[5].Kind" and then Types, [5] and Kind.
        var steps = target.Replace("[", ".[").Split('.');
        JsonNode parent = root;
        // Stops one step short, because the last step has to be assigned through its parent.
        for (var i = 0; i < steps.Length - 1; i++)
            parent = Step(parent, steps[i])!;
        var last = steps[^1];
        var node = JsonNode.Parse(value);
        // An array slot must already exist, while the object indexer adds a missing property; that
        // is how "CameraMenuZom = 6" puts an unknown field into the file.
        if (last.StartsWith('['))
            parent.AsArray()[int.Parse(last[1..^1])] = node;
        else
            parent.AsObject()[last] = node;
        File.WriteAllText(path, root.ToJsonString());
    }

    /// <summary>
    /// Gives null for an absent property, and Break goes on without a check, so every step before
    /// the last has to exist in the asset.
    /// </summary>
    private static JsonNode? Step(JsonNode node, string step) =>
        step.StartsWith('[') ? node.AsArray()[int.Parse(step[1..^1])] : node.AsObject()[step];
}
