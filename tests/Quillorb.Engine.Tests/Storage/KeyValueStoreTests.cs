/*
 * Checks a store of whole numbers kept in a JSON file. Setters change values in memory only;
 * Commit writes when there is something new, and Flush also retries after a failed write. Opening
 * a store reads the file, clears stray temporary files and sets damaged content aside under a
 * numbered name. Tests use a temporary folder of their own, often a log capture to count messages,
 * and sometimes a writer delegate that replaces the disk.
 */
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
        // Opening the store must not create the file either.
        Assert.Empty(folder.FileNames());
    }

    [Fact]
    public void Changes_reach_the_file_only_at_commit_and_all_in_one_write()
    {
        using var folder = new TempFolder();
        var path = folder.File("save.json");
        var writes = new List<string>();
        // This writer only collects the text, so the list counts writes and nothing reaches the
        // disk.
        var store = new KeyValueStore(path, (file, bytes) => writes.Add(System.Text.Encoding.UTF8.GetString(bytes)));

        store.SetInt("Gems", 500);
        store.SetInt("Level", 3);
        store.SetInt("Gems", -20);
        Assert.Empty(writes);
        Assert.True(store.HasUnsavedChanges);

        store.Commit();
        // The second commit has nothing new to write. Setting "Level" to the 3 it already holds is
        // no change either, so the three commits give a single write, holding the last value of
        // "Gems".
        store.Commit();
        store.SetInt("Level", 3);
        store.Commit();

        var written = Assert.Single(writes);
        Assert.Contains("\"Gems\": -20", written);
        Assert.Contains("\"Level\": 3", written);
        Assert.False(store.HasUnsavedChanges);
    }

    [Fact]
    public void Commit_writes_without_leaving_a_temp_file_and_a_new_store_reads_it()
    {
        using var folder = new TempFolder();
        var path = folder.File("save.json");
        var store = new KeyValueStore(path);

        store.SetInt("Gems", 500);
        store.SetInt("Level", 3);
        store.Commit();

        Assert.Equal(["save.json"], folder.FileNames());
        var reopened = new KeyValueStore(path);
        Assert.Equal(500, reopened.GetInt("Gems", 0));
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
        store.Commit();

        store.DeleteKey("Gems");
        // Deleting a key that was never stored is allowed and does nothing.
        store.DeleteKey("NeverSet");
        store.Commit();

        var reopened = new KeyValueStore(path);
        Assert.False(reopened.HasKey("Gems"));
        Assert.Equal(2, reopened.GetInt("Level", 0));
    }

    [Fact]
    public void A_missing_folder_is_created()
    {
        using var folder = new TempFolder();
        // The "nested" folder is missing here, and the store has to make it before the file can be
        // written.
        var path = Path.Combine(folder.Path, "nested", "save.json");

        var store = new KeyValueStore(path);
        store.SetInt("Gems", 9);
        store.Commit();

        Assert.Equal(9, new KeyValueStore(path).GetInt("Gems", 0));
    }

    [Fact]
    public void A_folder_that_cannot_be_created_means_playing_on_without_saving_said_once()
    {
        using var folder = new TempFolder();
        // A file standing where a folder is needed makes creation fail on any system, without
        // touching permissions.
        File.WriteAllText(folder.File("blocker"), "a file, not a folder");
        using var log = new LogCapture();

        var store = new KeyValueStore(Path.Combine(folder.Path, "blocker", "data", "save.json"));
        store.SetInt("Gems", 9);
        store.Commit();
        store.SetInt("Gems", 10);
        store.Commit();
        store.Flush();

        // Two commits and a flush after the failed opening add no further message, and the values
        // go on working in memory.
        Assert.False(store.IsPersistent);
        Assert.Equal(10, store.GetInt("Gems", 0));
        var warning = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains("playing on without saving", warning.Message);
    }

    [Fact]
    public void Temp_files_left_by_killed_writes_are_removed_when_the_store_opens()
    {
        using var folder = new TempFolder();
        var path = folder.File("save.json");
        File.WriteAllText(path, "{ \"Gems\": 7 }");
        // A stray is the save's full name, a GUID of 32 hex digits and ".tmp". The content is cut
        // off and holds 8 instead of 7, so reading a stray by mistake would show.
        string[] strays = [$"save.json.{Guid.NewGuid():N}.tmp", $"save.json.{Guid.NewGuid():N}.tmp"];
        foreach (var stray in strays)
            File.WriteAllText(folder.File(stray), "{ \"Gems\": 8");
        // Each of these misses the pattern in one way: no GUID, another save's name, or a
        // different ending. All must survive.
        string[] others = ["save.json.notes.tmp", $"other.json.{Guid.NewGuid():N}.tmp", "save.json.bak"];
        foreach (var other in others)
            File.WriteAllText(folder.File(other), "keep");

        var store = new KeyValueStore(path);

        Assert.Equal(7, store.GetInt("Gems", 0));
        // The comparison is by position, so the expected names are sorted in ordinal order first.
        Assert.Equal(others.Append("save.json").Order(StringComparer.Ordinal), folder.FileNames());
    }

    /// <summary>
    /// Follows one store through a failing streak, a recovery and a second failure. The injected
    /// writer fails for as long as the flag is set.
    /// </summary>
    [Fact]
    public void A_failed_write_keeps_the_changes_retries_on_the_next_change_and_at_flush_and_logs_once_per_streak()
    {
        using var folder = new TempFolder();
        using var log = new LogCapture();
        var path = folder.File("save.json");
        var failing = true;
        var attempts = 0;
        var written = new List<string>();
        var store = new KeyValueStore(path, (file, bytes) =>
        {
            // Counted before the throw, so failed attempts are included.
            attempts++;
            if (failing)
                throw new IOException("No space left on device");
            written.Add(System.Text.Encoding.UTF8.GetString(bytes));
        });

        store.SetInt("Gems", 575);
        store.Commit();
        store.Commit(); // nothing new: the full disk is not hammered every frame
        store.SetInt("LevelNumber", 2);
        store.Commit();
        // The first commit tries and fails, the second is skipped because nothing changed since,
        // and the third tries again because "LevelNumber" was set.
        Assert.Equal(2, attempts);
        Assert.True(store.HasUnsavedChanges);
        Assert.Equal(575, store.GetInt("Gems", 0));

        failing = false;
        // Flush retries without a new change, which Commit would not do. The one write carries the
        // values of both failed attempts.
        store.Flush();

        var saved = Assert.Single(written);
        Assert.Contains("\"Gems\": 575", saved);
        Assert.Contains("\"LevelNumber\": 2", saved);
        Assert.False(store.HasUnsavedChanges);
        // Two attempts failed but only the first was logged as an error; the recovery message
        // gives the count.
        Assert.Equal(1, log.Entries.Count(e => e.Level == LogLevel.Error));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Info && e.Message.Contains("written again after 2 failed"));

        // The successful write ended the streak, so this failure is logged as a new error, making
        // two in total.
        failing = true;
        store.SetInt("Gems", 650);
        store.Commit();
        Assert.Equal(2, log.Entries.Count(e => e.Level == LogLevel.Error));
        Assert.Contains("No space left on device", log.Entries.Last(e => e.Level == LogLevel.Error).Message);
    }

    [Fact]
    public void A_real_write_failure_leaves_the_old_save_and_no_temp_file()
    {
        using var folder = new TempFolder();
        var path = folder.File("save.json");
        var store = new KeyValueStore(path);
        store.SetInt("Gems", 1);
        store.Commit();
        File.Delete(path);
        // A folder now holds the save's name, so the temporary file can be written but not moved
        // into place.
        Directory.CreateDirectory(path); // the rename over the save fails
        using var log = new LogCapture();

        store.SetInt("Gems", 2);
        store.Commit();

        // Lists folders as well as files, since "save.json" is a folder at this point.
        Assert.Equal(["save.json"], Directory.GetFileSystemEntries(folder.Path).Select(Path.GetFileName));
        Assert.Single(log.Entries, e => e.Level == LogLevel.Error);
        Directory.Delete(path);
        // With the obstacle gone, flush writes the value that the failed commit kept in memory.
        store.Flush();
        Assert.Equal(2, new KeyValueStore(path).GetInt("Gems", 0));
    }

    [Fact]
    public void A_readable_save_is_loaded_as_is_and_not_rewritten()
    {
        using var folder = new TempFolder();
        using var log = new LogCapture();
        var path = folder.File("save.json");
        // The comment and the trailing comma are not strict JSON but are accepted, and Max is the
        // largest int. The text must stay byte for byte, or a hand-written note would be lost on
        // opening.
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

    /// <summary>
    /// Each content is paired with words the warning must contain. Empty and blank files count as
    /// invalid JSON, not as an empty store. An array or a number is valid JSON, but the root has to
    /// be an object.
    /// </summary>
    public static TheoryData<string, string> CorruptFiles => new()
    {
        { "", "not valid JSON" },
        { "   \n", "not valid JSON" },
        { "Gems=500", "not valid JSON" },
        { "{ \"Gems\": 500", "not valid JSON" },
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
        // The file is moved, not copied, so "save.json" itself is gone until the next write.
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
        // Number 2 is taken beforehand. The first bad file gets the free 1, and the second finds 1
        // and 2 in use and gets 3.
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
        File.WriteAllText(path, "{ \"Gems\": 500");

        var store = new KeyValueStore(path);
        store.SetInt("Gems", 10);
        store.Commit();

        Assert.Equal(10, new KeyValueStore(path).GetInt("Gems", 0));
        // The broken text stays in the aside file, untouched by the new save.
        Assert.Equal("{ \"Gems\": 500", File.ReadAllText(folder.File("save.corrupt-1.json")));
    }

    /// <summary>
    /// Each file has one bad entry beside a good "Gems". The number 5.0 is refused for its form
    /// although its value is whole; 2147483648 and -2147483649 lie one step outside the int range.
    /// With null placed first, the case shows that reading goes on after a bad entry.
    /// </summary>
    public static TheoryData<string, string> FilesWithOneBadValue => new()
    {
        { "{ \"Gems\": 500, \"Level\": 5.0 }", "\"Level\" is not an integer (5.0)" },
        { "{ \"Gems\": 500, \"Level\": 2147483648 }", "\"Level\" is not an integer (2147483648)" },
        { "{ \"Gems\": 500, \"Level\": -2147483649 }", "\"Level\" is not an integer" },
        { "{ \"Gems\": 500, \"Level\": \"three\" }", "\"Level\" is not an integer" },
        { "{ \"Level\": null, \"Gems\": 500 }", "\"Level\" is not an integer" },
        { "{ \"Gems\": 500, \"Level\": { \"v\": 1 } }", "\"Level\" is not an integer" },
        { "{ \"Gems\": 500, \"\": 4 }", "empty key" },
    };

    [Theory]
    [MemberData(nameof(FilesWithOneBadValue))]
    public void A_bad_value_is_dropped_and_reported_the_readable_ones_kept_and_the_file_copied_aside(string content, string problem)
    {
        using var folder = new TempFolder();
        using var log = new LogCapture();
        var path = folder.File("save.json");
        File.WriteAllText(path, content);

        var store = new KeyValueStore(path);

        Assert.Equal(500, store.GetInt("Gems", 0));
        // The dropped value reads as missing, so the caller's default of 1 comes back.
        Assert.Equal(1, store.GetInt("Level", 1));
        // Here the file is copied aside whole, because the readable values stay in use.
        Assert.Equal(content, File.ReadAllText(folder.File("save.corrupt-1.json")));
        var warning = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(problem, warning.Message);
        Assert.Contains("save.corrupt-1.json", warning.Message);

        store.Commit();
        var reopened = new KeyValueStore(path);
        Assert.Equal(500, reopened.GetInt("Gems", 0));
        Assert.False(reopened.HasKey("Level"));
    }

    /// <summary>
    /// Reject is for values that parse as integers but that the caller finds out of range.
    /// </summary>
    [Fact]
    public void A_rejected_value_is_dropped_reported_and_the_file_as_loaded_kept_once()
    {
        using var folder = new TempFolder();
        var path = folder.File("save.json");
        const string content = "{ \"Gems\": -5, \"Level\": -7, \"Sound\": 1 }";
        File.WriteAllText(path, content);
        using var log = new LogCapture();
        var store = new KeyValueStore(path);

        store.Reject("Gems", "is negative");
        store.Reject("Level", "is below 1");
        // Rejecting a key that is not stored does nothing and logs nothing.
        store.Reject("Missing", "is never stored");

        Assert.False(store.HasKey("Gems"));
        Assert.False(store.HasKey("Level"));
        Assert.Equal(1, store.GetInt("Sound", 0));
        // Two rejections make only one copy, which holds the file as it was loaded, with both
        // values still in it.
        Assert.Equal(["save.corrupt-1.json", "save.json"], folder.FileNames());
        Assert.Equal(content, File.ReadAllText(folder.File("save.corrupt-1.json")));
        // Collection demands exactly two entries in this order, so a message about "Missing" would
        // fail it.
        Assert.Collection(log.Entries,
            e => Assert.Contains("\"Gems\" (-5) is negative", e.Message),
            e => Assert.Contains("\"Level\" (-7) is below 1", e.Message));
        Assert.All(log.Entries, e => Assert.Contains("save.corrupt-1.json", e.Message));
    }
}
