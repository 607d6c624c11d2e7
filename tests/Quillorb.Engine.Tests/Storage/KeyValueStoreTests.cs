using Quillorb.Engine.Diagnostics;
using Quillorb.Engine.Storage;

namespace Quillorb.Engine.Tests.Storage;

public class KeyValueStoreTests
{
    [Fact]
    public void Missing_file_is_an_empty_store_and_logs_nothing()
    {
        using var folder = new TempFolder();
        using var log = new LogCapture();

        var store = new KeyValueStore(folder.File("save.json"));

        Assert.False(store.HasKey("Gems"));
        Assert.Equal(7, store.GetInt("Gems", 7));
        Assert.Empty(log.Entries);
        Assert.Empty(folder.FileNames());
    }

    [Fact]
    public void Set_writes_at_once_without_leaving_a_temp_file_and_a_new_store_reads_it()
    {
        using var folder = new TempFolder();
        var path = folder.File("save.json");
        var store = new KeyValueStore(path);

        store.SetInt("Gems", 500);
        store.SetInt("Level", 3);
        store.SetInt("Gems", -20);

        Assert.Equal(["save.json"], folder.FileNames());
        var reopened = new KeyValueStore(path);
        Assert.Equal(-20, reopened.GetInt("Gems", 0));
        Assert.Equal(3, reopened.GetInt("Level", 0));
    }

    [Fact]
    public void Delete_removes_the_key_from_the_file()
    {
        using var folder = new TempFolder();
        var path = folder.File("save.json");
        var store = new KeyValueStore(path);
        store.SetInt("Gems", 1);
        store.SetInt("Level", 2);

        store.DeleteKey("Gems");
        store.DeleteKey("NeverSet");

        var reopened = new KeyValueStore(path);
        Assert.False(reopened.HasKey("Gems"));
        Assert.Equal(2, reopened.GetInt("Level", 0));
    }

    [Fact]
    public void Set_creates_a_missing_folder()
    {
        using var folder = new TempFolder();
        var path = Path.Combine(folder.Path, "nested", "save.json");

        new KeyValueStore(path).SetInt("Gems", 9);

        Assert.Equal(9, new KeyValueStore(path).GetInt("Gems", 0));
    }

    [Fact]
    public void A_readable_save_is_loaded_as_is_and_not_rewritten()
    {
        using var folder = new TempFolder();
        using var log = new LogCapture();
        var path = folder.File("save.json");
        const string text = "{ \"Gems\": 500, \"Level\": 12, // designer note\n \"Max\": 2147483647, }";
        File.WriteAllText(path, text);

        var store = new KeyValueStore(path);

        Assert.Equal(500, store.GetInt("Gems", 0));
        Assert.Equal(12, store.GetInt("Level", 0));
        Assert.Equal(int.MaxValue, store.GetInt("Max", 0));
        Assert.Equal(text, File.ReadAllText(path));
        Assert.Equal(["save.json"], folder.FileNames());
        Assert.Empty(log.Entries);
    }

    public static TheoryData<string, string> CorruptFiles => new()
    {
        { "", "not valid JSON" },
        { "   \n", "not valid JSON" },
        { "Gems=500", "not valid JSON" },
        { "{ \"Gems\": 500", "not valid JSON" },
        { "{ \"Gems\": 500, \"Name\": \"hero\" }", "\"Name\" is not an integer" },
        { "{ \"Gems\": 500, \"Speed\": 1.5 }", "\"Speed\" is not an integer" },
        { "{ \"Gems\": 5000000000 }", "\"Gems\" is not an integer" },
        { "{ \"Gems\": null }", "\"Gems\" is not an integer" },
        { "{ \"Gems\": { \"v\": 1 } }", "\"Gems\" is not an integer" },
        { "[1, 2, 3]", "root is Array" },
        { "42", "root is Number" },
    };

    [Theory]
    [MemberData(nameof(CorruptFiles))]
    public void Corrupt_file_is_moved_aside_reported_once_and_defaults_used(string content, string problem)
    {
        using var folder = new TempFolder();
        using var log = new LogCapture();
        var path = folder.File("save.json");
        File.WriteAllText(path, content);

        var store = new KeyValueStore(path);

        Assert.False(store.HasKey("Gems"));
        Assert.Equal(1, store.GetInt("Gems", 1));
        Assert.Equal(["save.corrupt-1.json"], folder.FileNames());
        Assert.Equal(content, File.ReadAllText(folder.File("save.corrupt-1.json")));
        var warning = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(path, warning.Message);
        Assert.Contains(problem, warning.Message);
    }

    [Fact]
    public void Aside_files_are_numbered_without_overwriting_earlier_ones()
    {
        using var folder = new TempFolder();
        var path = folder.File("save.json");
        File.WriteAllText(folder.File("save.corrupt-2.json"), "older two");

        File.WriteAllText(path, "first");
        new KeyValueStore(path);
        File.WriteAllText(path, "second");
        new KeyValueStore(path);

        Assert.Equal(["save.corrupt-1.json", "save.corrupt-2.json", "save.corrupt-3.json"], folder.FileNames());
        Assert.Equal("first", File.ReadAllText(folder.File("save.corrupt-1.json")));
        Assert.Equal("older two", File.ReadAllText(folder.File("save.corrupt-2.json")));
        Assert.Equal("second", File.ReadAllText(folder.File("save.corrupt-3.json")));
    }

    [Fact]
    public void After_moving_aside_new_values_are_saved_in_a_fresh_file()
    {
        using var folder = new TempFolder();
        var path = folder.File("save.json");
        File.WriteAllText(path, "{ \"Gems\": \"lots\" }");

        new KeyValueStore(path).SetInt("Gems", 10);

        Assert.Equal(10, new KeyValueStore(path).GetInt("Gems", 0));
        Assert.Equal("{ \"Gems\": \"lots\" }", File.ReadAllText(folder.File("save.corrupt-1.json")));
    }
}
