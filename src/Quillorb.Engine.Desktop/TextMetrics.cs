namespace Quillorb.Engine.Desktop;

/// <summary>
/// Measures text as <see cref="FontRenderer"/> draws it, with no graphics device: the same font, checked and
/// loaded the same way, and the same measuring (it is a device-less font renderer). A headless host that must
/// wrap and fit text as the window does (the layout tests) measures with this.
/// </summary>
public sealed class TextMetrics : IDisposable
{
    private readonly FontRenderer _renderer;

    private TextMetrics(FontRenderer renderer, string source)
    {
        _renderer = renderer;
        Source = source;
    }

    /// <summary>Where the font came from ("" for the pixel font), as the window's log would say it.</summary>
    public string Source { get; }

    /// <summary>True when the window would draw with the built-in pixel font (no usable system font).</summary>
    public bool UsingBitmapFont => _renderer.UsingBitmapFont;

    /// <summary>The metrics of the font the window would pick on this machine.</summary>
    public static TextMetrics ForSystemFont()
    {
        // Without a usable font the pixel font measures, silently: the window is the one to say so.
        var faces = SystemFontFaces.Load();
        return faces.Found
            ? new TextMetrics(new FontRenderer(device: null, faces), faces.Source)
            : new TextMetrics(new FontRenderer(device: null, faces: null), "");
    }

    /// <summary>Width (longest line) and height (lines × size) of a block at <paramref name="size"/>.</summary>
    public System.Numerics.Vector2 Measure(string text, float size, bool bold)
    {
        ArgumentNullException.ThrowIfNull(text);
        var measured = _renderer.Measure(text, size, bold);
        return new System.Numerics.Vector2(measured.X, measured.Y);
    }

    public void Dispose() => _renderer.Dispose();
}
