using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using System.Text.RegularExpressions;

namespace Quillorb.Engine.Assets;

/// <summary>
/// Reads designer assets: JSON files under a root folder, one per asset class, named after the class
/// (<c>LevelsConfig</c> → <c>LevelsConfig.json</c>). <see cref="Load{T}()"/> reads the file every call;
/// <see cref="Get{T}()"/> reads it once and returns the same object afterwards. Used from the game thread.
/// </summary>
public sealed class ResourceStore
{
    private readonly Dictionary<(Type Type, string Name), object?> _cache = [];

    /// <summary>
    /// Creates a store over <paramref name="rootFolder"/>, or over <c>Resources/</c> beside the executable
    /// (<see cref="AppContext.BaseDirectory"/>) when null.
    /// </summary>
    public ResourceStore(string? rootFolder = null)
    {
        RootFolder = Path.GetFullPath(rootFolder ?? Path.Combine(AppContext.BaseDirectory, "Resources"));
        Options = CreateDefaultOptions();
    }

    /// <summary>The folder the asset files are read from.</summary>
    public string RootFolder { get; }

    /// <summary>
    /// The serializer options every load uses: public fields and properties, case-insensitive names,
    /// comments and trailing commas allowed, enums as names or numbers. Change them (or call
    /// <see cref="AddConverter"/>) before the first load; System.Text.Json freezes them once used.
    /// </summary>
    public JsonSerializerOptions Options { get; }

    /// <summary>A fresh copy of the options a new store starts with, so tests and tools read assets the same way.</summary>
    public static JsonSerializerOptions CreateDefaultOptions() => new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        // Designer files are ours: a misspelt field must fail loudly, not fall back to a default.
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        Converters = { new JsonStringEnumConverter(namingPolicy: null, allowIntegerValues: true) },
    };

    /// <summary>Adds a converter for an engine or game value type. Call before the first load.</summary>
    public void AddConverter(JsonConverter converter)
    {
        ArgumentNullException.ThrowIfNull(converter);
        if (Options.IsReadOnly)
        {
            throw new InvalidOperationException($"{nameof(AddConverter)} must be called before the first asset is loaded.");
        }

        Options.Converters.Add(converter);
    }

    /// <summary>The full path of the asset file named <paramref name="name"/> (without extension).</summary>
    public string PathOf(string name)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        return Path.Combine(RootFolder, name + ".json");
    }

    /// <summary>Reads <c>&lt;root&gt;/&lt;T's class name&gt;.json</c> afresh; null when the file does not exist.</summary>
    /// <exception cref="AssetException">The file is unreadable, malformed, misses a required field or fails validation.</exception>
    public T? Load<T>()
        where T : class => Load<T>(typeof(T).Name);

    /// <summary>Reads <c>&lt;root&gt;/&lt;name&gt;.json</c> afresh; null when the file does not exist.</summary>
    /// <exception cref="AssetException">The file is unreadable, malformed, misses a required field or fails validation.</exception>
    public T? Load<T>(string name)
        where T : class
    {
        var path = PathOf(name);
        if (!File.Exists(path))
        {
            return null;
        }

        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new AssetException(path, null, $"the file could not be read: {ex.Message}", ex);
        }

        T? asset;
        try
        {
            asset = JsonSerializer.Deserialize<T>(text, Options);
        }
        catch (JsonException ex)
        {
            throw new AssetException(path, ex.Path ?? "$", Describe(ex, text), ex);
        }
        catch (Exception ex) when (ex is NotSupportedException or InvalidOperationException or ArgumentException)
        {
            throw new AssetException(path, null, $"{typeof(T).Name} cannot be read from JSON: {ex.Message}", ex);
        }

        if (asset is null)
        {
            throw new AssetException(path, "$", $"the file holds null instead of a {typeof(T).Name}");
        }

        if (asset is IAssetValidator validator)
        {
            var context = new AssetValidationContext(path);
            validator.Validate(context);
            if (context.ToException() is { } failure)
            {
                throw failure;
            }
        }

        return asset;
    }

    /// <summary>
    /// Returns the cached asset of class <typeparamref name="T"/>, reading it on the first call only.
    /// A missing file is remembered as null too; a failed load is not cached and throws again next call.
    /// </summary>
    public T? Get<T>()
        where T : class => Get<T>(typeof(T).Name);

    /// <summary>Like <see cref="Get{T}()"/> for the file <c>&lt;name&gt;.json</c>.</summary>
    public T? Get<T>(string name)
        where T : class
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        var key = (typeof(T), name);
        if (_cache.TryGetValue(key, out var cached))
        {
            return (T?)cached;
        }

        var asset = Load<T>(name);
        _cache[key] = asset;
        return asset;
    }

    /// <summary>Forgets every cached asset, so the next <see cref="Get{T}()"/> reads the files again.</summary>
    public void ClearCache() => _cache.Clear();

    // JsonException messages end with "Path: … | LineNumber: … | BytePositionInLine: …"; we state those ourselves,
    // with the value found at the path when the file parses as JSON at all.
    private static string Describe(JsonException ex, string text)
    {
        var message = ex.Message;
        var cut = message.IndexOf(" Path: ", StringComparison.Ordinal);
        if (cut >= 0)
        {
            message = message[..cut];
        }

        message = message.TrimEnd().TrimEnd('.');
        if (ex.Path is { } fieldPath && fieldPath != "$" && ValueAt(text, fieldPath) is { } value && !message.Contains(value, StringComparison.Ordinal))
        {
            message = $"{message}, got {value}";
        }

        return ex.LineNumber is { } line
            ? $"{message} (line {line + 1}, byte {ex.BytePositionInLine.GetValueOrDefault() + 1})"
            : message;
    }

    private const int MaxValueLength = 60;

    // The JSON text at a path such as $.Levels[0].Waves[2].HealthMultiplier, shortened; null when not found.
    private static string? ValueAt(string text, string fieldPath)
    {
        JsonNode? node;
        try
        {
            node = JsonNode.Parse(text, null, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException)
        {
            return null;
        }

        var steps = Regex.Matches(fieldPath, @"\.([^.\[\]]+)|\[(\d+)\]|\['([^']*)'\]");
        foreach (Match step in steps)
        {
            if (step.Groups[2].Success)
            {
                var index = int.Parse(step.Groups[2].Value, CultureInfo.InvariantCulture);
                node = node is JsonArray array && index < array.Count ? array[index] : null;
            }
            else
            {
                var name = step.Groups[1].Success ? step.Groups[1].Value : step.Groups[3].Value;
                node = node is JsonObject obj
                    ? obj.FirstOrDefault(p => string.Equals(p.Key, name, StringComparison.OrdinalIgnoreCase)).Value
                    : null;
            }

            if (node is null)
            {
                return null;
            }
        }

        var json = node?.ToJsonString() ?? "null";
        return json.Length <= MaxValueLength ? json : json[..MaxValueLength] + "…";
    }
}
