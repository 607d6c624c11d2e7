namespace Quillorb.Engine.Rendering;

/// <summary>
/// The engine's named sorting layers, back to front. A layer id is its draw rank: renderers may use any
/// other integer, drawn by value. The named ones stand a hundred apart so that a game's own layers fit
/// between them (a game names its layers with <see cref="Register"/>).
/// </summary>
public static class SortingLayers
{
    public const int Background = 0;
    public const int Default = 100;
    public const int Effects = 200;
    public const int Foreground = 300;

    private static readonly Lock s_lock = new();
    private static readonly SortedList<int, string> s_names = new()
    {
        [Background] = "Background",
        [Default] = "Default",
        [Effects] = "Effects",
        [Foreground] = "Foreground",
    };

    /// <summary>The layer names in draw order.</summary>
    public static IReadOnlyList<string> Names
    {
        get
        {
            lock (s_lock)
                return s_names.Values.ToArray();
        }
    }

    /// <summary>
    /// Names the layer <paramref name="id"/>, so <see cref="IdOf"/> and <see cref="NameOf"/> know it. Naming
    /// the same id the same again is allowed; another name for a named id, or a name already used, is not.
    /// </summary>
    public static void Register(string name, int id)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        lock (s_lock)
        {
            if (s_names.TryGetValue(id, out var known))
            {
                if (known == name)
                    return;
                throw new ArgumentException($"Sorting layer {id} is already named \"{known}\".", nameof(id));
            }
            if (s_names.ContainsValue(name))
                throw new ArgumentException($"A sorting layer is already named \"{name}\".", nameof(name));
            s_names.Add(id, name);
        }
    }

    /// <summary>Id of a named layer; throws for an unknown name.</summary>
    public static int IdOf(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (s_lock)
        {
            var i = s_names.IndexOfValue(name);
            return i >= 0
                ? s_names.Keys[i]
                : throw new ArgumentException($"Unknown sorting layer \"{name}\"; known: {string.Join(", ", s_names.Values)}.", nameof(name));
        }
    }

    /// <summary>Name of a layer id, or the number as text for an unnamed id.</summary>
    public static string NameOf(int id)
    {
        lock (s_lock)
            return s_names.TryGetValue(id, out var name) ? name : id.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
