using FontStashSharp;

namespace Quillorb.Engine.Desktop;

/// <summary>
/// The system font's two weights, read and parsed, or why there are none. Needs no device, so the desktop
/// host loads it on another thread while the window opens.
/// </summary>
internal sealed class SystemFontFaces
{
    private SystemFontFaces(FontSystem? regular, FontSystem? bold, string source)
    {
        Regular = regular;
        Bold = bold;
        Source = source;
    }

    public FontSystem? Regular { get; }

    public FontSystem? Bold { get; }

    /// <summary>Where the faces came from, or why none could be used (empty when no font was found at all).</summary>
    public string Source { get; }

    public bool Found => Regular is not null && Bold is not null;

    /// <summary>Looks for the font (see <see cref="FontLocator"/>) and reads both weights.</summary>
    public static SystemFontFaces Load()
    {
        var found = FontLocator.Find(out var source);
        if (found is not { } files)
            return new SystemFontFaces(null, null, source);
        FontSystem? regular = null, bold = null;
        try
        {
            regular = new FontSystem();
            regular.AddFont(File.ReadAllBytes(files.Regular));
            bold = new FontSystem();
            bold.AddFont(File.ReadAllBytes(files.Bold));
            return new SystemFontFaces(regular, bold, source);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException)
        {
            regular?.Dispose();
            bold?.Dispose();
            return new SystemFontFaces(null, null, $"{files.Regular} could not be read ({e.Message})");
        }
    }
}
