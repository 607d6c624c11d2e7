using System.Text;
using System.Text.Json;
using Quillorb.Engine.Diagnostics;

namespace Quillorb.Engine.Storage;

/// <summary>
/// The device store of integers, kept as one JSON object file (<c>{ "Gems": 500 }</c>).
/// Every change is written at once and atomically: a temporary file in the same folder is written,
/// flushed to disk and renamed over the save, so a crash leaves either the old or the new file.
/// A file that cannot be trusted is moved aside to <c>&lt;name&gt;.corrupt-&lt;n&gt;.json</c>, one warning
/// is logged and the store starts empty; a readable save is never replaced by defaults.
/// Used from the game thread.
/// </summary>
public sealed class KeyValueStore
{
    private static readonly JsonSerializerOptions s_writeOptions = new() { WriteIndented = true };

    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);

    /// <summary>Loads the store from <paramref name="filePath"/>; a missing file is an empty store.</summary>
    public KeyValueStore(string filePath)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(filePath);
        FilePath = Path.GetFullPath(filePath);
        Load();
    }

    /// <summary>The save file this store reads and writes.</summary>
    public string FilePath { get; }

    /// <summary>
    /// False when a save that could not be read could not be moved aside either; changes are then kept
    /// in memory only for this run, so the unread file is not destroyed.
    /// </summary>
    public bool IsPersistent { get; private set; } = true;

    /// <summary>The stored value of <paramref name="key"/>, or <paramref name="defaultValue"/> when it has none.</summary>
    public int GetInt(string key, int defaultValue)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        return _values.TryGetValue(key, out var value) ? value : defaultValue;
    }

    /// <summary>Stores <paramref name="value"/> under <paramref name="key"/> and writes the file before returning.</summary>
    public void SetInt(string key, int value)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        _values[key] = value;
        Save();
    }

    /// <summary>Whether <paramref name="key"/> has a stored value.</summary>
    public bool HasKey(string key)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        return _values.ContainsKey(key);
    }

    /// <summary>Removes <paramref name="key"/> and writes the file; a key that is not stored changes nothing.</summary>
    public void DeleteKey(string key)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        if (_values.Remove(key))
        {
            Save();
        }
    }

    private void Load()
    {
        if (!File.Exists(FilePath))
        {
            return;
        }

        string problem;
        try
        {
            var text = File.ReadAllText(FilePath, Encoding.UTF8);
            problem = Parse(text, _values);
            if (problem.Length == 0)
            {
                return;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = $"it could not be read ({ex.Message})";
        }

        _values.Clear();
        MoveAside(problem);
    }

    // Fills values and returns "" when the whole file is trustworthy; otherwise returns what is wrong.
    // One bad value condemns the file: trusting the rest could restore wrong progress.
    private static string Parse(string text, Dictionary<string, int> values)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException ex)
        {
            return $"it is not valid JSON ({ex.Message})";
        }

        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                return $"its root is {root.ValueKind}, not an object";
            }

            foreach (var property in root.EnumerateObject())
            {
                if (property.Value.ValueKind != JsonValueKind.Number || !property.Value.TryGetInt32(out var value))
                {
                    values.Clear();
                    return $"the value of \"{property.Name}\" is not an integer ({property.Value.GetRawText()})";
                }

                if (property.Name.Length == 0)
                {
                    values.Clear();
                    return "it has an empty key";
                }

                values[property.Name] = value;
            }
        }

        return "";
    }

    private void MoveAside(string problem)
    {
        var folder = Path.GetDirectoryName(FilePath) ?? ".";
        var stem = Path.GetFileNameWithoutExtension(FilePath);
        for (var n = 1; ; n++)
        {
            var aside = Path.Combine(folder, $"{stem}.corrupt-{n}.json");
            if (File.Exists(aside))
            {
                continue;
            }

            try
            {
                File.Move(FilePath, aside, overwrite: false);
                Log.Warning($"Save file '{FilePath}' was moved aside to '{aside}' and defaults are used: {problem}.");
                return;
            }
            catch (IOException) when (File.Exists(aside))
            {
                // Another aside file appeared meanwhile: try the next number.
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                IsPersistent = false;
                Log.Warning($"Save file '{FilePath}' cannot be used ({problem}) and could not be moved aside ({ex.Message}); " +
                    "defaults are used and nothing is saved this run.");
                return;
            }
        }
    }

    private void Save()
    {
        if (!IsPersistent)
        {
            return;
        }

        var folder = Path.GetDirectoryName(FilePath) ?? ".";
        var temp = Path.Combine(folder, $"{Path.GetFileName(FilePath)}.{Guid.NewGuid():N}.tmp");
        try
        {
            Directory.CreateDirectory(folder);
            var bytes = JsonSerializer.SerializeToUtf8Bytes(_values, s_writeOptions);
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 4096, FileOptions.WriteThrough))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, FilePath, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The value stays in memory; the game goes on and the next change tries again.
            Log.Error($"Save file '{FilePath}' could not be written: {ex.Message}");
            TryDelete(temp);
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Nothing more to do; a stray temp file harms nothing.
        }
    }
}
