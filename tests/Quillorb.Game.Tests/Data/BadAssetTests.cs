/*
 * Writes a LevelContainer.json into a temporary folder for each case, loads it through a store
 * built on that folder, and checks either the AssetException or the parsed level. Level wraps a
 * grid fragment and a waves fragment in a complete one-level file, and the BadLevels rows damage
 * that text or its fragments. The stores stay local, so the shared Configs.Store is left alone.
 */
using Quillorb.Engine.Assets;
using Quillorb.Gameplay;

namespace Quillorb.Game.Tests.Data;

/// <summary>Malformed level files are refused with the file and the field named.</summary>
public sealed class BadAssetTests : IDisposable
{
    private const string Grid = """
        "Grid": [
          "o.o.o.o.o.o.o", ".o.o.o.o.o.o.", "o.o.o.o.o.o.o", ".o.o.o.o.o.o.", "o.o.o.o.o.o.o", ".o.o.o.o.o.o.",
          "o.o.o.o.o.o.o", ".o.o.o.o.o.o.", "o.o.o.o.o.o.o", ".o.o.o.o.o.o.", "o.o.o.o.o.o.o" ]
        """;

    private const string Wave = """{ "HealthMultiplier": 1, "SpawnSequence": [ { "Kind": "Normal", "Count": 3 } ] }""";

    private readonly AssetFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Text replacement or odd fragments make the bad files. In the stray case index 7 of the odd
    /// rows, counted from 0, turns from 'o' to 'x'. Passing waves: null renders as nothing and so
    /// gives an empty array, not a null one.
    /// </summary>
    public static TheoryData<string, string, string> BadLevels => new()
    {
        // case, LevelContainer.json, text expected in the field path | text expected in the message
        { "12 columns", Level(Grid.Replace("o.o.o.o.o.o.o\", \".o.o", "o.o.o.o.o.o.\", \".o.o")), "$.Levels[0].Layout.Grid|11 rows of 13 characters" },
        { "10 rows", Level("\"Grid\": [" + string.Join(",", Enumerable.Repeat("\"o.o.o.o.o.o.o\"", 10)) + "]"), "$.Levels[0].Layout.Grid|expected 11 rows of 13 characters ('o' a peg, '.' empty), got 10 rows" },
        { "stray character", Level(Grid.Replace(".o.o.o.o.o.o.\"", ".o.o.o.x.o.o.\"")), "$.Levels[0].Layout.Grid|'x' at column 7" },
        { "unknown enemy kind", Level(Grid, """{ "SpawnSequence": [ { "Kind": "Ghoul", "Count": 1 } ] }"""), "$.Levels[0].Waves[0].SpawnSequence[0].Kind|EnemyKind" },
        { "empty level list", """{ "Levels": [] }""", "$.Levels|level list is empty" },
        { "misspelt field", Level(Grid).Replace("\"Waves\"", "\"Wavess\""), "$.Levels[0].Wavess|Wavess" },
        { "level without waves", Level(Grid, waves: null), "$.Levels[0].Waves|at least one wave" },
        { "wave with a null sequence", Level(Grid, """{ "SpawnSequence": null }"""), "$.Levels[0].Waves[0].SpawnSequence|needs a spawn sequence" },
        { "group count 0", Level(Grid, """{ "SpawnSequence": [ { "Kind": "Big", "Count": 0 } ] }"""), "$.Levels[0].Waves[0].SpawnSequence[0].Count|at least 1, got 0" },
        { "no grid", Level(""), "$.Levels[0].Layout.Grid|missing" },
        { "no biome", Level(Grid).Replace("\"Biom\": \"Forest\",", ""), "$.Levels[0].Biom|needs a biome" },
    };

    [Theory]
    [MemberData(nameof(BadLevels))]
    public void A_bad_level_file_names_the_file_and_the_field(string name, string json, string expected)
    {
        _folder.With("LevelContainer", json);
        var store = Configs.CreateStore(_folder.Path);

        var ex = Assert.Throws<AssetException>(() => store.Load<LevelContainer>());

        // Before the '|' stands the field path, which must match exactly; after it, a fragment the
        // message has to contain, so the wording around it may change.
        var parts = expected.Split('|');
        Assert.True(ex.FilePath.EndsWith("LevelContainer.json", StringComparison.Ordinal), name);
        Assert.Equal(parts[0], ex.FieldPath);
        Assert.Contains(parts[1], ex.Message);
        Assert.Contains("LevelContainer.json", ex.Message);
    }

    [Fact]
    public void A_good_level_reads_columns_first_from_the_top_row()
    {
        var rows = Enumerable.Repeat(".............", 11).ToArray();
        // One peg in each of two opposite corners shows the index order: the grid is 13 by 11 with
        // the column first, so grid[12, 10] is the last character of the last row.
        rows[0] = "o............";
        rows[10] = "............o";
        _folder.With("LevelContainer", Level("\"Grid\": [" + string.Join(",", rows.Select(r => $"\"{r}\"")) + "]", Wave + ", " + Wave));

        var level = Configs.CreateStore(_folder.Path).Load<LevelContainer>()!.Levels.Single();

        var grid = level.Layout.PegGrid;
        Assert.True(grid[0, 0]);
        Assert.True(grid[12, 10]);
        Assert.Equal(2, grid.Cast<bool>().Count(b => b));
        Assert.Equal(2, level.Waves.Count);
        Assert.Equal(new EnemySpawnGroup(EnemyKind.Normal, 3), level.Waves[0].SpawnSequence.Single());
        Assert.Equal(rows, PegfallLayoutData.ToRows(grid));
    }

    [Fact]
    public void A_wave_without_groups_loads_and_spawns_nothing()
    {
        // An empty sequence is accepted where a null one is refused, and the omitted
        // HealthMultiplier stays at 1.
        _folder.With("LevelContainer", Level(Grid, """{ "SpawnSequence": [] }, """ + Wave));

        var level = Configs.CreateStore(_folder.Path).Load<LevelContainer>()!.Levels.Single();

        Assert.Empty(level.Waves[0].SpawnSequence);
        Assert.Equal(1f, level.Waves[0].HealthMultiplier);
        Assert.Single(level.Waves[1].SpawnSequence);
    }

    /// <summary>
    /// Both arguments are spliced in as they are, so they must be JSON fragments: grid a whole
    /// property, waves zero or more objects with commas between. With $$, single braces are literal
    /// text and only double ones are filled in.
    /// </summary>
    private static string Level(string grid, string? waves = Wave) => $$"""
        { "Levels": [ {
          "BiomName": "Test", "Biom": "Forest", "LineColor": "#FFFFFF",
          "Layout": { {{grid}} },
          "Waves": [ {{waves}} ]
        } ] }
        """;
}
