using System.Text;
using System.Text.Json;
using Quillorb.Engine.Diagnostics;

namespace Quillorb.Engine.Storage;

/// <summary>
/// The device store of integers, kept as one JSON object file (<c>{ "Gems": 500 }</c>).
/// Changes stay in memory until <see cref="Commit"/>, which writes them all in one atomic write: a temporary
/// file in the same folder is written, flushed to disk and renamed over the save, so a crash leaves either
/// the old or the new file, each a state the owner committed. The owner commits at points where its state is
/// whole (the game: the end of every frame), so changes made together never reach the disk apart.
/// A write that fails keeps the changes pending: the next change and <see cref="Flush"/> try again, and one
/// error is logged per streak of failures. A file that cannot be trusted is moved aside to
/// <c>&lt;name&gt;.corrupt-&lt;n&gt;.json</c> and the store starts empty; a file with some unreadable values keeps
/// the readable ones and a copy of it is kept aside. Stray temporary files of killed writes are removed when
/// the store opens. Used from the game thread; <see cref="Flush"/> may also be called from another.
/// </summary>
public sealed class KeyValueStore
{
    private static readonly JsonSerializerOptions s_writeOptions = new() { WriteIndented = true };

    private readonly object _gate = new();
    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private bool _changed;
    private byte[]? _unwritten;
    private int _failedWrites;
    private byte[]? _loadedBytes;
    private string? _keptCopy;

    /// <summary>Loads the store from <paramref name="filePath"/>; a missing file is an empty store.</summary>
    public KeyValueStore(string filePath)
        : this(filePath, null)
    {
    }

    // The seam tests use to fail or watch writes; null writes the real file.
    internal KeyValueStore(string filePath, Action<string, byte[]>? writeFile)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(filePath);
        FilePath = Path.GetFullPath(filePath);
        WriteFile = writeFile ?? (static (path, bytes) => AtomicFile.Write(path, stream => stream.Write(bytes)));
        if (PrepareFolder())
        {
            RemoveStrayTempFiles();
            Load();
        }
    }

    /// <summary>The save file this store reads and writes.</summary>
    public string FilePath { get; }

    /// <summary>
    /// False when nothing can be saved this run: the folder cannot be created, or a save that could not be
    /// read could not be moved aside either (so the unread file is not destroyed). Values are then kept in
    /// memory only.
    /// </summary>
    public bool IsPersistent { get; private set; } = true;

    /// <summary>Whether changes are not on disk yet (not committed, or their write failed).</summary>
    public bool HasUnsavedChanges
    {
        get
        {
            lock (_gate)
            {
                return _changed || _unwritten is not null;
            }
        }
    }

    internal Action<string, byte[]> WriteFile { get; set; }

    /// <summary>The stored value of <paramref name="key"/>, or <paramref name="defaultValue"/> when it has none.</summary>
    public int GetInt(string key, int defaultValue)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        lock (_gate)
        {
            return _values.TryGetValue(key, out var value) ? value : defaultValue;
        }
    }

    /// <summary>Stores <paramref name="value"/> under <paramref name="key"/>; it reaches the file at the next <see cref="Commit"/>.</summary>
    public void SetInt(string key, int value)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        lock (_gate)
        {
            if (_values.TryGetValue(key, out var old) && old == value)
                return;
            _values[key] = value;
            _changed = true;
        }
    }

    /// <summary>Whether <paramref name="key"/> has a stored value.</summary>
    public bool HasKey(string key)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        lock (_gate)
        {
            return _values.ContainsKey(key);
        }
    }

    /// <summary>Removes <paramref name="key"/>; a key that is not stored changes nothing.</summary>
    public void DeleteKey(string key)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        lock (_gate)
        {
            if (_values.Remove(key))
                _changed = true;
        }
    }

    /// <summary>
    /// Drops a stored value its owner cannot use (<paramref name="problem"/> says why), so the owner's default
    /// takes its place: logs one warning and keeps a copy of the file as it was loaded next to it.
    /// </summary>
    public void Reject(string key, string problem)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        ArgumentException.ThrowIfNullOrEmpty(problem);
        string message;
        lock (_gate)
        {
            if (!_values.TryGetValue(key, out var value))
                return;
            _values.Remove(key);
            _changed = true;
            message = $"Save file '{FilePath}': the value of \"{key}\" ({value}) {problem}; the default is used{KeepCopy()}.";
        }
        Log.Warning(message);
    }

    /// <summary>
    /// Writes the changes made since the last commit, all in one write. With none, nothing is written, so a
    /// disk that failed is not tried again every frame; <see cref="Flush"/> retries.
    /// </summary>
    public void Commit()
    {
        lock (_gate)
        {
            if (!_changed)
                return;
            _changed = false;
            _unwritten = JsonSerializer.SerializeToUtf8Bytes(_values, s_writeOptions);
            WriteUnwritten();
        }
    }

    /// <summary>
    /// Writes the last committed state if it is not on disk yet (its write failed). Called at quit, also from
    /// the process-exit thread: it never writes uncommitted changes, which may be half an operation.
    /// </summary>
    public void Flush()
    {
        lock (_gate)
        {
            WriteUnwritten();
        }
    }

    private void WriteUnwritten()
    {
        if (_unwritten is null || !IsPersistent)
            return;
        try
        {
            WriteFile(FilePath, _unwritten);
            _unwritten = null;
            if (_failedWrites > 0)
                Log.Info($"Save file '{FilePath}' written again after {_failedWrites} failed attempt(s).");
            _failedWrites = 0;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The changes stay pending; one line per streak, not one per change.
            if (_failedWrites++ == 0)
                Log.Error($"Save file '{FilePath}' could not be written ({ex.Message}); the changes are kept and written with the next change or at quit.");
        }
    }

    private bool PrepareFolder()
    {
        var folder = Path.GetDirectoryName(FilePath) ?? ".";
        try
        {
            Directory.CreateDirectory(folder);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            IsPersistent = false;
            Log.Warning($"Save folder '{folder}' cannot be created ({ex.Message}); playing on without saving.");
            return false;
        }
    }

    // A write killed between creating its temporary file and renaming it leaves the file behind (see AtomicFile).
    private void RemoveStrayTempFiles()
    {
        var folder = Path.GetDirectoryName(FilePath) ?? ".";
        var prefix = Path.GetFileName(FilePath) + ".";
        string[] candidates;
        try
        {
            candidates = Directory.GetFiles(folder, prefix + "*.tmp");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return;
        }

        foreach (var path in candidates)
        {
            var middle = Path.GetFileName(path)[prefix.Length..^".tmp".Length];
            if (middle.Length == 32 && middle.All(Uri.IsHexDigit))
                TryDelete(path);
        }
    }

    private void Load()
    {
        if (!File.Exists(FilePath))
            return;

        string problem;
        try
        {
            _loadedBytes = File.ReadAllBytes(FilePath);
            string text;
            using (var reader = new StreamReader(new MemoryStream(_loadedBytes), Encoding.UTF8, detectEncodingFromByteOrderMarks: true))
                text = reader.ReadToEnd();
            var rejected = new List<string>();
            problem = Parse(text, _values, rejected);
            if (problem.Length == 0)
            {
                if (rejected.Count > 0)
                {
                    _changed = true;
                    Log.Warning($"Save file '{FilePath}': {string.Join("; ", rejected)}; defaults are used for them{KeepCopy()}.");
                }
                return;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = $"it could not be read ({ex.Message})";
        }

        _values.Clear();
        _loadedBytes = null;
        MoveAside(problem);
    }

    // Fills values and returns "" when the file is a JSON object; otherwise returns what is wrong with it.
    // Entries that are not integers are left out and described in rejected: the readable progress is kept.
    private static string Parse(string text, Dictionary<string, int> values, List<string> rejected)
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
                return $"its root is {root.ValueKind}, not an object";

            foreach (var property in root.EnumerateObject())
            {
                if (property.Name.Length == 0)
                    rejected.Add("it has an empty key");
                else if (property.Value.ValueKind != JsonValueKind.Number || !property.Value.TryGetInt32(out var value))
                    rejected.Add($"the value of \"{property.Name}\" is not an integer ({property.Value.GetRawText()})");
                else
                    values[property.Name] = value;
            }
        }

        return "";
    }

    // Keeps the file as it was loaded next to it, once per run; returns the words for the warning.
    private string KeepCopy()
    {
        if (_keptCopy is not null)
            return $" (the file as it was is kept at '{_keptCopy}')";
        if (_loadedBytes is null || !IsPersistent)
            return "";
        foreach (var aside in AsidePaths())
        {
            try
            {
                using (var stream = new FileStream(aside, FileMode.CreateNew, FileAccess.Write))
                    stream.Write(_loadedBytes);
                _keptCopy = aside;
                _loadedBytes = null;
                return $" (the file as it was is kept at '{aside}')";
            }
            catch (IOException) when (File.Exists(aside))
            {
                // Taken meanwhile: try the next number.
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                return $" (no copy of the file could be kept: {ex.Message})";
            }
        }
        return "";
    }

    private IEnumerable<string> AsidePaths()
    {
        var folder = Path.GetDirectoryName(FilePath) ?? ".";
        var stem = Path.GetFileNameWithoutExtension(FilePath);
        for (var n = 1; ; n++)
        {
            var aside = Path.Combine(folder, $"{stem}.corrupt-{n}.json");
            if (!File.Exists(aside))
                yield return aside;
        }
    }

    private void MoveAside(string problem)
    {
        foreach (var aside in AsidePaths())
        {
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

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Nothing more to do; a stray temp file harms nothing and the next start removes it.
        }
    }
}
