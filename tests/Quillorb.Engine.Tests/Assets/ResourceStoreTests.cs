/*
 * Checks how a ResourceStore turns JSON files in a folder into typed objects, and how it reports
 * the files it refuses. The small asset types at the top give the tests a nested shape (config,
 * levels, waves) and one type that validates itself. Tests that read files write them into a
 * TempFolder of their own and build a store on its path, so no cache or converter carries over
 * from test to test. Failures are checked through the file path, field path and one-line message
 * of AssetException, raised either by a load or by an AssetValidationContext used directly.
 */
using System.Text.Json.Serialization;
using Quillorb.Engine.Assets;

namespace Quillorb.Engine.Tests.Assets;

/// <summary>
/// Order matters: the lenient test reads the number 0 as Walkers, the validation message lists the
/// names in this order, and 7 must stay undefined.
/// </summary>
public enum WaveKind
{
    Walkers,
    Flyers,
}

/// <summary>
/// The members are public fields, not properties, so the tests that load this type pass only while
/// the store reads fields too.
/// </summary>
public sealed class WaveAsset
{
    public int Count;
    public WaveKind Kind;
}

public sealed class LevelAsset
{
    /// <summary>
    /// The attribute makes a level without a name fail although the field has a default. For "{}"
    /// the error points at the level, $.Levels[0], since the name has no value to point at.
    /// </summary>
    [JsonRequired]
    public string Name = "";

    public List<WaveAsset> Waves = [];
}

public sealed class LevelsConfig
{
    public List<LevelAsset> Levels { get; set; } = [];
}

public sealed class BoardLayout : IAssetValidator
{
    public string[] Grid = [];

    /// <summary>
    /// Runs when the store loads this type; what it records with Fail reaches the caller as an
    /// AssetException.
    /// </summary>
    public void Validate(AssetValidationContext context)
    {
        if (Grid.Length != 3)
        {
            // The path is handed on as written, without the "$." of reader errors, so the test can
            // tell that the validator supplied it.
            context.Fail("Layout.Grid", $"expected 3 rows of 4 characters, got {Grid.Length}");
        }
    }
}

public class ResourceStoreTests
{
    [Fact]
    public void Load_reads_the_file_named_by_class_with_lenient_json()
    {
        using var folder = new TempFolder();
        // One text holds the leniencies together: a comment, lower-case member names, trailing
        // commas, and an enum given once by name and once by number.
        File.WriteAllText(folder.File("LevelsConfig.json"), """
            // designer file
            { "levels": [ { "name": "Meadow", "waves": [ { "count": 3, "kind": "Flyers" }, { "Count": 2, "Kind": 0 }, ], } ] }
            """);
        var store = new ResourceStore(folder.Path);

        var config = store.Load<LevelsConfig>();

        Assert.NotNull(config);
        var level = Assert.Single(config.Levels);
        Assert.Equal("Meadow", level.Name);
        // WaveAsset has no value equality, so the waves are turned into tuples, which compare by
        // content.
        Assert.Equal([(3, WaveKind.Flyers), (2, WaveKind.Walkers)], level.Waves.Select(w => (w.Count, w.Kind)));
    }

    [Fact]
    public void Missing_asset_is_null()
    {
        using var folder = new TempFolder();
        var store = new ResourceStore(folder.Path);

        Assert.Null(store.Load<LevelsConfig>());
        Assert.Null(store.Get<LevelsConfig>("Other"));
    }

    /// <summary>
    /// Indexes in the expected paths count from 0: the "many" row fails in the second level's first
    /// wave, hence $.Levels[1].Waves[0].Count. Text that breaks off inside a level is reported at
    /// that level.
    /// </summary>
    public static TheoryData<string, string, string> Malformed => new()
    {
        // content, field path, words of the problem
        { """{ "Levels": [ {}, ] }""", "$.Levels[0]", "Name" },
        { """{ "Levels": [ { "Name": "a" }, { "Name": "b", "Waves": [ { "Count": "many" } ] } ] }""", "$.Levels[1].Waves[0].Count", "Int32, got \"many\"" },
        { """{ "Levels": [ { "Name": "a", "Waves": [ { "Kind": "Swimmers" } ] } ] }""", "$.Levels[0].Waves[0].Kind", "WaveKind, got \"Swimmers\"" },
        { """{ "Levels": [ { "Name": "a" """, "$.Levels[0]", "line 1" },
        { "null", "$", "null" },
        { """{ "Levels": [ { "Name": "a", "Wavez": [] } ] }""", "$.Levels[0].Wavez", "'Wavez' could not be mapped to any .NET member contained in type 'Quillorb.Engine.Tests.Assets.LevelAsset', got []" },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void Malformed_asset_names_file_field_and_problem(string content, string field, string problem)
    {
        using var folder = new TempFolder();
        var path = folder.File("LevelsConfig.json");
        File.WriteAllText(path, content);
        var store = new ResourceStore(folder.Path);

        var error = Assert.Throws<AssetException>(() => store.Load<LevelsConfig>());

        Assert.Equal(path, error.FilePath);
        Assert.Equal(field, error.FieldPath);
        Assert.Contains(path, error.Message);
        Assert.Contains(field, error.Message);
        Assert.Contains(problem, error.Message);
    }

    [Fact]
    public void Validator_failure_names_the_file_and_field()
    {
        using var folder = new TempFolder();
        var path = folder.File("BoardLayout.json");
        // Two rows where Validate wants three, so Grid.Length puts "got 2" into the message.
        File.WriteAllText(path, """{ "Grid": ["....", "...."] }""");
        var store = new ResourceStore(folder.Path);

        var error = Assert.Throws<AssetException>(() => store.Get<BoardLayout>());

        Assert.Equal("Layout.Grid", error.FieldPath);
        Assert.Equal($"Asset '{path}', field Layout.Grid: expected 3 rows of 4 characters, got 2", error.Message);
    }

    [Fact]
    public void Limit_checks_say_the_limit_and_the_value_and_many_problems_stay_one_line()
    {
        var context = new AssetValidationContext("/x/Stats.json");
        // Five of these six checks fail; Income passes because 3 is at least 0. The message spells
        // out the first three failures and counts the other two, while FieldPath is that of the
        // first.
        context.AtLeast("$.Speed", -1.5f, 0f);
        context.Above("$.Health", 0f, 0f);
        // NaN compares false with both bounds, so a check that only asked "below 0 or above 1"
        // would let it pass.
        context.InRange("$.Chance", float.NaN, 0f, 1f);
        context.InRange("$.Pool", 100, 0, 64);
        context.Defined("$.Kind", (WaveKind)7);
        context.AtLeast("$.Income", 3, 0);

        var error = Assert.Throws<AssetException>(context.ThrowIfFailed);

        Assert.Equal("$.Speed", error.FieldPath);
        Assert.Equal(
            "Asset '/x/Stats.json', field $.Speed: must be at least 0, got -1.5; field $.Health: must be above 0, got 0; "
            + "field $.Chance: must be in 0..1, got NaN; and 2 more",
            error.Message);
        // A context of its own, because in the first one the Kind failure is hidden in "and 2
        // more".
        var kind = new AssetValidationContext("/x/Stats.json");
        kind.Defined("$.Kind", (WaveKind)7);
        Assert.Equal("must be one of Walkers, Flyers, got 7", Assert.Throws<AssetException>(kind.ThrowIfFailed).Problem);
        // With no failure recorded, ThrowIfFailed must simply return.
        new AssetValidationContext("/x/Stats.json").ThrowIfFailed();
    }

    [Fact]
    public void Get_reads_once_while_Load_reads_afresh()
    {
        using var folder = new TempFolder();
        var path = folder.File("LevelsConfig.json");
        File.WriteAllText(path, """{ "Levels": [ { "Name": "first" } ] }""");
        var store = new ResourceStore(folder.Path);

        var cached = store.Get<LevelsConfig>();
        // The file changes after the first Get, so the name read later shows whether an answer
        // came from the cache or from disk.
        File.WriteAllText(path, """{ "Levels": [ { "Name": "second" } ] }""");

        Assert.Same(cached, store.Get<LevelsConfig>());
        Assert.Equal("second", store.Load<LevelsConfig>()!.Levels[0].Name);
        // Until the cache is cleared, Get keeps returning the object built from the first text.
        store.ClearCache();
        Assert.Equal("second", store.Get<LevelsConfig>()!.Levels[0].Name);
    }

    [Fact]
    public void Added_converter_is_used_and_adding_after_first_load_fails()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("WaveAsset.json"), """{ "Count": "x3" }""");
        var store = new ResourceStore(folder.Path);

        // Must come before the first Load; after it the store refuses converters, as the last
        // assertion shows.
        store.AddConverter(new PrefixedIntConverter());

        Assert.Equal(3, store.Load<WaveAsset>()!.Count);
        Assert.Throws<InvalidOperationException>(() => store.AddConverter(new PrefixedIntConverter()));
    }

    [Fact]
    public void Default_root_is_Resources_beside_the_executable()
    {
        Assert.Equal(Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "Resources")), new ResourceStore().RootFolder);
    }

    private sealed class PrefixedIntConverter : JsonConverter<int>
    {
        /// <summary>
        /// "x3" loses its leading x and parses as 3. GetString throws on a JSON number, so with
        /// this converter each int has to be written as text.
        /// </summary>
        public override int Read(ref System.Text.Json.Utf8JsonReader reader, Type typeToConvert, System.Text.Json.JsonSerializerOptions options) =>
            int.Parse(reader.GetString()!.TrimStart('x'), System.Globalization.CultureInfo.InvariantCulture);

        public override void Write(System.Text.Json.Utf8JsonWriter writer, int value, System.Text.Json.JsonSerializerOptions options) =>
            writer.WriteStringValue("x" + value);
    }
}
