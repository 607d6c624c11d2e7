using FontStashSharp;

namespace Quillorb.Engine.Desktop;

/// <summary>
/// Measures text as <see cref="FontRenderer"/> draws it, with no graphics device: the same font search, the
/// same reference size and the same pixel-font fallback. A headless host that must wrap and fit text as the
/// window does (the layout tests) measures with this.
/// </summary>
public sealed class TextMetrics : IDisposable
{
    // The size FontRenderer measures at before scaling.
    private const int MeasureSize = 64;

    private readonly FontSystem? _regular;
    private readonly FontSystem? _bold;

    private TextMetrics(FontSystem? regular, FontSystem? bold)
    {
        _regular = regular;
        _bold = bold;
    }

    /// <summary>Where the font came from ("" for the pixel font), as the window's log would say it.</summary>
    public string Source { get; private init; } = "";

    /// <summary>True when the window would draw with the built-in pixel font (no usable system font).</summary>
    public bool UsingBitmapFont => _regular is null;

    /// <summary>The metrics of the font the window would pick on this machine.</summary>
    public static TextMetrics ForSystemFont()
    {
        // The window's own choice, checked and loaded the same way.
        var faces = SystemFontFaces.Load();
        if (faces.Found)
            return new TextMetrics(faces.Regular, faces.Bold) { Source = faces.Source };
        return new TextMetrics(null, null);
    }

    /// <summary>Width (longest line) and height (lines × size) of a block at <paramref name="size"/>.</summary>
    public System.Numerics.Vector2 Measure(string text, float size, bool bold)
    {
        ArgumentNullException.ThrowIfNull(text);
        var lines = text.Split('\n');
        var widest = 0f;
        foreach (var line in lines)
            widest = MathF.Max(widest, LineWidth(line, bold));
        return new System.Numerics.Vector2(widest * size / MeasureSize, lines.Length * size);
    }

    private float LineWidth(string line, bool bold)
    {
        if (line.Length == 0)
            return 0f;
        if (_regular is not null)
            return (bold ? _bold! : _regular).GetFont(MeasureSize).MeasureString(line).X;
        return line.Length * (BitmapFontGlyphs.GlyphWidth + 1) * (MeasureSize / (float)(BitmapFontGlyphs.GlyphHeight + 2)) - MeasureSize / 9f;
    }

    public void Dispose()
    {
        _regular?.Dispose();
        _bold?.Dispose();
    }
}
