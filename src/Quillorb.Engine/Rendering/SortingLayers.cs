namespace Quillorb.Engine.Rendering;

/// <summary>
/// The named sorting layers, back to front. A layer's id is its draw rank; renderers may also use any
/// other integer (drawn by value).
/// </summary>
public static class SortingLayers
{
    public const int Background = 0;
    public const int Default = 1;
    public const int Board = 2;
    public const int Lane = 3;
    public const int Effects = 4;
    public const int Foreground = 5;

    private static readonly string[] s_names = ["Background", "Default", "Board", "Lane", "Effects", "Foreground"];

    /// <summary>The layer names in draw order (index = id).</summary>
    public static IReadOnlyList<string> Names => s_names;

    /// <summary>Id of a named layer; throws for an unknown name.</summary>
    public static int IdOf(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var i = Array.IndexOf(s_names, name);
        return i >= 0 ? i : throw new ArgumentException($"Unknown sorting layer \"{name}\"; known: {string.Join(", ", s_names)}.", nameof(name));
    }

    /// <summary>Name of a layer id, or the number as text for an unnamed id.</summary>
    public static string NameOf(int id) => id >= 0 && id < s_names.Length ? s_names[id] : id.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
