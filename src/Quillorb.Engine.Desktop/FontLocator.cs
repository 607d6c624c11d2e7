namespace Quillorb.Engine.Desktop;

/// <summary>
/// Finds the TTF files text is drawn with. No font ships with the game; the first family found wins, in this order:
/// DejaVu Sans, Noto Sans, Liberation Sans, Segoe UI, Arial, Helvetica-like fallbacks (FreeSans, Open Sans, Roboto).
/// Folders searched (with their subfolders), in order: /usr/share/fonts, /usr/local/share/fonts,
/// ~/.local/share/fonts, ~/.fonts, %WINDIR%\Fonts (C:\Windows\Fonts), /Library/Fonts, /System/Library/Fonts.
/// The environment variable <c>QUILLORB_FONT</c>, when it names a usable TrueType or OpenType file (or
/// collection), comes before the search (used for both weights).
/// </summary>
internal static class FontLocator
{
    /// <summary>Environment variable naming a font file to use instead of searching.</summary>
    public const string OverrideVariable = "QUILLORB_FONT";

    // (regular, bold) file names per family, most preferred first.
    private static readonly (string Regular, string Bold)[] s_families =
    [
        ("DejaVuSans.ttf", "DejaVuSans-Bold.ttf"),
        ("NotoSans-Regular.ttf", "NotoSans-Bold.ttf"),
        ("LiberationSans-Regular.ttf", "LiberationSans-Bold.ttf"),
        ("segoeui.ttf", "segoeuib.ttf"),
        ("arial.ttf", "arialbd.ttf"),
        ("Arial.ttf", "Arial Bold.ttf"),
        ("FreeSans.ttf", "FreeSansBold.ttf"),
        ("OpenSans-Regular.ttf", "OpenSans-Bold.ttf"),
        ("Roboto-Regular.ttf", "Roboto-Bold.ttf"),
    ];

    /// <summary>The folders searched, in order; folders that do not exist are left out.</summary>
    public static IEnumerable<string> SearchFolders()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var windows = Environment.GetEnvironmentVariable("WINDIR") ?? @"C:\Windows";
        string[] folders =
        [
            "/usr/share/fonts",
            "/usr/local/share/fonts",
            Path.Combine(home, ".local", "share", "fonts"),
            Path.Combine(home, ".fonts"),
            Path.Combine(windows, "Fonts"),
            "/Library/Fonts",
            "/System/Library/Fonts",
        ];
        return folders.Where(Directory.Exists);
    }

    /// <summary>
    /// The fonts to try, best first: the file <see cref="OverrideVariable"/> names (for both weights), then one
    /// pair per family found in the system folders, each a regular file and a bold one (the regular again
    /// when the family has no bold), with where it came from for the log. A variable naming a file that does
    /// not exist adds its problem to <paramref name="problems"/>.
    /// </summary>
    public static IEnumerable<(string Regular, string Bold, string Source)> Candidates(List<string> problems)
    {
        var overridden = Environment.GetEnvironmentVariable(OverrideVariable);
        if (!string.IsNullOrWhiteSpace(overridden))
        {
            if (File.Exists(overridden))
                yield return (overridden, overridden, $"{OverrideVariable}={overridden}");
            else
                problems.Add($"{OverrideVariable} names '{overridden}', which does not exist");
        }

        var byName = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var folder in SearchFolders())
        {
            foreach (var file in EnumerateFonts(folder))
                byName.TryAdd(Path.GetFileName(file), file);
        }

        foreach (var (regular, bold) in s_families)
        {
            if (byName.TryGetValue(regular, out var regularPath))
                yield return (regularPath, byName.GetValueOrDefault(bold, regularPath), $"found {regularPath}");
        }
    }

    private static IEnumerable<string> EnumerateFonts(string folder)
    {
        try
        {
            var options = new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true, MatchCasing = MatchCasing.CaseInsensitive };
            return Directory.EnumerateFiles(folder, "*.ttf", options).ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }
}
