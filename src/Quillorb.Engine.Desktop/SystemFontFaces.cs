using FontStashSharp;

namespace Quillorb.Engine.Desktop;

/// <summary>
/// The system font's two weights, read and parsed, or why there are none. Needs no device, so the desktop
/// host loads it on another thread while the window opens.
/// </summary>
internal sealed class SystemFontFaces
{
    private SystemFontFaces(FontSystem? regular, FontSystem? bold, string source, string skipped)
    {
        Regular = regular;
        Bold = bold;
        Source = source;
        Skipped = skipped;
    }

    public FontSystem? Regular { get; }

    public FontSystem? Bold { get; }

    /// <summary>Where the faces came from, or why none could be used (empty when no font was found at all).</summary>
    public string Source { get; }

    /// <summary>The fonts passed over before the one found, each with its problem; empty when none was.</summary>
    public string Skipped { get; }

    public bool Found => Regular is not null && Bold is not null;

    /// <summary>Tries the candidates (see <see cref="FontLocator"/>) in order and reads both weights of the first usable one.</summary>
    public static SystemFontFaces Load()
    {
        var problems = new List<string>();
        foreach (var (regular, bold, source) in FontLocator.Candidates(problems))
        {
            if (TryLoad(regular, bold, problems) is { } fonts)
                return new SystemFontFaces(fonts.Regular, fonts.Bold, source, string.Join("; ", problems));
        }
        return new SystemFontFaces(null, null, string.Join("; ", problems), "");
    }

    // Both weights, or null with the reason added to problems; a bad bold falls back to the regular.
    private static (FontSystem Regular, FontSystem Bold)? TryLoad(string regularPath, string boldPath, List<string> problems)
    {
        if (FontFile.Read(regularPath, out var problem) is not { } regularData)
        {
            problems.Add($"{regularPath}: {problem}");
            return null;
        }
        var boldData = regularData;
        if (boldPath != regularPath)
        {
            if (FontFile.Read(boldPath, out problem) is { } data)
                boldData = data;
            else
                problems.Add($"{boldPath}: {problem}");
        }

        FontSystem? regular = null;
        FontSystem? bold = null;
        try
        {
            regular = new FontSystem();
            regular.AddFont(regularData);
            bold = new FontSystem();
            bold.AddFont(boldData);
            return (regular, bold);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The rasterizer reports a font it cannot take with plain exceptions.
            regular?.Dispose();
            bold?.Dispose();
            problems.Add($"{regularPath}: the rasterizer refused it ({e.Message})");
            return null;
        }
    }
}
