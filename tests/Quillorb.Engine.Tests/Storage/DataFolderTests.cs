/*
 * Checks where the game's data folder is placed on each platform and that it gets created. Locate
 * is given the platform, a variable reader and the base folders as arguments, so its rules can be
 * tested on any machine. Resolve works on the real environment, so its test uses a variable and
 * folder of its own.
 */
using Quillorb.Engine.Storage;
using static Quillorb.Engine.Storage.DataFolder;

namespace Quillorb.Engine.Tests.Storage;

public class DataFolderTests
{
    private const string Home = "/home/ann";
    private const string AppData = "/appdata";
    private const string Variable = "GAME_DATA_DIR";

    /// <summary>
    /// Columns are platform, override, XDG_DATA_HOME and expected folder. An override is used as it
    /// stands, without the game's name added. XDG_DATA_HOME counts only on Unix and only when
    /// absolute, so "relative/xdg" falls back to the home folder.
    /// </summary>
    public static TheoryData<string, string?, string?, string> Cases => new()
    {
        { "Unix", null, null, "/home/ann/.local/share/Game" },
        { "Unix", null, "/xdg", "/xdg/Game" },
        { "Unix", null, "relative/xdg", "/home/ann/.local/share/Game" },
        { "Unix", "/ci/data", "/xdg", "/ci/data" },
        { "Windows", null, "/xdg", "/appdata/Game" },
        { "MacOS", null, null, "/home/ann/Library/Application Support/Game" },
        { "MacOS", "/ci/data", null, "/ci/data" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Locate_follows_the_platform_rules(string platform, string? overrideDir, string? xdg, string expected)
    {
        string? Env(string name) => name switch
        {
            Variable => overrideDir,
            "XDG_DATA_HOME" => xdg,
            _ => null,
        };

        var folder = Locate("Game", Variable, Enum.Parse<DataPlatform>(platform), Env, Home, AppData);

        // Both sides get the same separator, so the Unix and MacOS cases also pass when run on
        // Windows.
        Assert.Equal(expected.Replace('/', Path.DirectorySeparatorChar), folder.Replace('/', Path.DirectorySeparatorChar));
    }

    [Fact]
    public void Without_an_override_variable_no_variable_is_read()
    {
        // Records each name asked for, so an empty list proves that the reader was not called.
        var read = new List<string>();
        string? Env(string name)
        {
            read.Add(name);
            return name == Variable ? "/ci/data" : null;
        }

        Assert.Equal(Path.Combine(AppData, "Game"), Locate("Game", null, DataPlatform.Windows, Env, Home, AppData));
        Assert.Empty(read);
    }

    [Fact]
    public void Resolve_creates_the_folder_the_override_variable_names()
    {
        // A variable of this test's own, so no other test and no real data home is touched.
        using var temp = new TempFolder();
        var variable = "ENGINE_TEST_DATA_" + Guid.NewGuid().ToString("N");
        var wanted = Path.Combine(temp.Path, "data");
        Environment.SetEnvironmentVariable(variable, wanted);
        try
        {
            Assert.Equal(wanted, Resolve("Game", variable));
            Assert.True(Directory.Exists(wanted));
        }
        finally
        {
            // Environment variables belong to the whole process, so this one is removed even when
            // an assertion fails.
            Environment.SetEnvironmentVariable(variable, null);
        }
    }
}
