using Quillorb.Engine.Storage;
using static Quillorb.Engine.Storage.DataFolder;

namespace Quillorb.Engine.Tests.Storage;

public class DataFolderTests
{
    private const string Home = "/home/ann";
    private const string AppData = "/appdata";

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
            OverrideVariable => overrideDir,
            "XDG_DATA_HOME" => xdg,
            _ => null,
        };

        var folder = Locate("Game", Enum.Parse<DataPlatform>(platform), Env, Home, AppData);

        Assert.Equal(expected.Replace('/', Path.DirectorySeparatorChar), folder.Replace('/', Path.DirectorySeparatorChar));
    }

    [Fact]
    public void Resolve_creates_the_folder()
    {
        // Only reads the process environment: the folder is made under whatever data home this machine has.
        var name = "quillorb-test-" + Guid.NewGuid().ToString("N");
        var folder = Resolve(name);
        try
        {
            Assert.True(Directory.Exists(folder));
        }
        finally
        {
            if (folder.EndsWith(name, StringComparison.Ordinal))
            {
                Directory.Delete(folder);
            }
        }
    }
}
