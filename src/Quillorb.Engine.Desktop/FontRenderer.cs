using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Quillorb.Engine.Diagnostics;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Quillorb.Engine.Desktop;

/// <summary>
/// Draws text with a system TTF through FontStashSharp (see <see cref="FontLocator"/> for the search), or with
/// our own 5×7 bitmap glyphs when no font is found (said once in the log). Lines are exactly the font size
/// apart, so measured and drawn blocks agree.
/// </summary>
internal sealed class FontRenderer : IDisposable
{
    private const int MinPixelSize = 4;
    private const int MaxPixelSize = 400;
    private const int MeasureSize = 64;

    private readonly FontSystem? _regular;
    private readonly FontSystem? _bold;
    private readonly Texture2D? _bitmapAtlas;
    private readonly bool _usingBitmapFont;

    /// <param name="device">Holds the pixel font's atlas; without one (tests) text can be measured, not drawn.</param>
    /// <param name="systemFont">False skips the system font search and uses the pixel font.</param>
    public FontRenderer(GraphicsDevice? device, bool systemFont = true)
        : this(device, systemFont ? SystemFontFaces.Load() : null)
    {
    }

    /// <param name="device">Holds the pixel font's atlas; without one (tests) text can be measured, not drawn.</param>
    /// <param name="faces">The system font, loaded already; null uses the pixel font without a word in the log.</param>
    public FontRenderer(GraphicsDevice? device, SystemFontFaces? faces)
    {
        if (faces is { Found: true })
        {
            _regular = faces.Regular;
            _bold = faces.Bold;
            if (faces.Skipped.Length > 0)
                Log.Warning($"Font skipped: {faces.Skipped}; using {faces.Source} instead.");
            Log.Info($"Text font: {faces.Source}.");
            return;
        }
        _usingBitmapFont = true;
        _bitmapAtlas = device is null ? null : BuildAtlas(device);
        if (faces is null)
            return;
        var why = string.IsNullOrEmpty(faces.Source) ? "" : $" ({faces.Source})";
        Log.Warning($"No usable system font found{why}; install DejaVu Sans, Noto Sans or Liberation Sans, or set {FontLocator.OverrideVariable} to a .ttf file. Drawing text with the built-in 5x7 pixel font.");
    }

    /// <summary>True when text is drawn with the built-in pixel font.</summary>
    public bool UsingBitmapFont => _usingBitmapFont;

    /// <summary>Width (longest line) and height (lines × size) of a block at <paramref name="size"/>.</summary>
    public Vector2 Measure(string text, float size, bool bold)
    {
        var widest = 0f;
        var lines = 0;
        for (var start = 0; ; start++)
        {
            var end = LineEnd(text, start);
            widest = MathF.Max(widest, LineWidth(text, start, end - start, MeasureSize, bold));
            lines++;
            start = end;
            if (end == text.Length)
                break;
        }
        return new Vector2(widest * size / MeasureSize, lines * size);
    }

    /// <summary>
    /// Draws <paramref name="text"/> with its alignment point at <paramref name="anchor"/> (pixels), turned by
    /// <paramref name="rotation"/>, <paramref name="pixelSize"/> pixels per line; alignment is (0..1, 0..1) of
    /// the block, y down. The batch must be open with premultiplied alpha blending.
    /// </summary>
    public void Draw(SpriteBatch batch, string text, Vector2 anchor, float rotation, float pixelSize, bool bold, Vector2 alignment, XnaColor color)
    {
        var size = LayOut(text, pixelSize, bold, alignment);
        // Keep the block at the asked size even when the raster size was rounded or clamped.
        var scale = pixelSize / size;
        foreach (var line in _lines)
        {
            if (line.Length == 0)
                continue;
            if (!_usingBitmapFont)
            {
                var font = (bold ? _bold! : _regular!).GetFont(size);
                font.DrawText(batch, new StringSegment(text, line.Start, line.Length), anchor, color, rotation, line.Origin, new Vector2(scale));
            }
            else
            {
                DrawBitmapLine(batch, text, line.Start, line.Length, anchor, rotation, size * scale, line.Origin * scale, color, bold);
            }
        }
    }

    /// <summary>One line of a laid-out block: where it is in the text, and its origin (raster pixels) from the anchor.</summary>
    internal readonly record struct LinePlacement(int Start, int Length, Vector2 Origin);

    /// <summary>The lines of the last <see cref="LayOut"/>, reused from call to call.</summary>
    internal IReadOnlyList<LinePlacement> Lines => _lines;

    // Room for a few lines from the start: the first text laid out grows no list.
    private readonly List<LinePlacement> _lines = new(8);

    /// <summary>Places the lines of a block for drawing (into <see cref="Lines"/>); returns the raster size used.</summary>
    internal int LayOut(string text, float pixelSize, bool bold, Vector2 alignment)
    {
        var size = RasterSize(pixelSize);
        _lines.Clear();
        var blockWidth = 0f;
        for (var start = 0; ; start++)
        {
            var end = LineEnd(text, start);
            var width = LineWidth(text, start, end - start, size, bold);
            blockWidth = MathF.Max(blockWidth, width);
            // The width waits in the origin until the block's width is known.
            _lines.Add(new LinePlacement(start, end - start, new Vector2(width, 0f)));
            start = end;
            if (end == text.Length)
                break;
        }
        var blockHeight = _lines.Count * size;
        var alignPoint = new Vector2(alignment.X * blockWidth, alignment.Y * blockHeight);
        for (var i = 0; i < _lines.Count; i++)
        {
            var line = _lines[i];
            var lineOrigin = new Vector2(alignment.X * (blockWidth - line.Origin.X), i * size);
            _lines[i] = line with { Origin = alignPoint - lineOrigin };
        }
        return size;
    }

    /// <summary>The raster size a block of <paramref name="pixelSize"/> pixels per line is drawn at.</summary>
    internal static int RasterSize(float pixelSize) => Math.Clamp((int)MathF.Round(pixelSize), MinPixelSize, MaxPixelSize);

    /// <summary>
    /// Makes ahead what drawing and measuring any text of <paramref name="characters"/> at raster size
    /// <paramref name="size"/> makes the first time: each glyph, measured and on the atlas, and the spacing of
    /// each pair. The glyphs are drawn clear, off the field, into <paramref name="batch"/> (open, or null to
    /// measure only); the measuring size is readied too.
    /// </summary>
    internal void Prepare(SpriteBatch? batch, string characters, int size, bool bold)
    {
        if (_usingBitmapFont || characters.Length == 0)
            return;
        var pairs = PairsOf(characters);
        var system = bold ? _bold! : _regular!;
        var font = system.GetFont(Math.Clamp(size, MinPixelSize, MaxPixelSize));
        font.MeasureString(pairs);
        if (batch is not null)
            font.DrawText(batch, pairs, s_offField, XnaColor.Transparent);
        system.GetFont(MeasureSize).MeasureString(pairs);
    }

    // Every ordered pair of the characters side by side, so each pair's spacing is looked up once.
    private string PairsOf(string characters)
    {
        if (ReferenceEquals(characters, _pairsOf))
            return _pairs;
        var text = new System.Text.StringBuilder(characters.Length * characters.Length * 2);
        foreach (var a in characters)
        {
            foreach (var b in characters)
                text.Append(a).Append(b);
        }
        _pairsOf = characters;
        _pairs = text.ToString();
        return _pairs;
    }

    private static readonly Vector2 s_offField = new(-1e6f, -1e6f);

    private string? _pairsOf;
    private string _pairs = "";

    private static int LineEnd(string text, int start)
    {
        var end = text.IndexOf('\n', start);
        return end < 0 ? text.Length : end;
    }

    private float LineWidth(string text, int start, int length, int size, bool bold)
    {
        if (length == 0)
            return 0f;
        if (_usingBitmapFont)
            return length * (BitmapFontGlyphs.GlyphWidth + 1) * (size / (float)(BitmapFontGlyphs.GlyphHeight + 2)) - size / 9f;
        var font = (bold ? _bold! : _regular!).GetFont(size);
        if (start == 0 && length == text.Length)
            return font.MeasureString(text).X;
        // A line of a longer block is measured from a reused builder, not a new substring.
        _segment.Clear().Append(text, start, length);
        return font.MeasureString(_segment).X;
    }

    private readonly System.Text.StringBuilder _segment = new();

    // Cells are 6 × 9 texels (one column of spacing, a row above and below); the line is 9 texels high.
    private void DrawBitmapLine(SpriteBatch batch, string text, int start, int length, Vector2 anchor, float rotation, float pixelSize, Vector2 originPixels, XnaColor color, bool bold)
    {
        var atlas = _bitmapAtlas ?? throw new InvalidOperationException("The pixel font is drawn only with a device.");
        var texel = pixelSize / (BitmapFontGlyphs.GlyphHeight + 2);
        for (var i = 0; i < length; i++)
        {
            var c = text[start + i];
            var index = BitmapFontGlyphs.Characters.IndexOf(char.ToUpperInvariant(c));
            if (c == ' ')
                continue;
            if (index < 0)
                index = BitmapFontGlyphs.Characters.Length;
            var source = new Rectangle(index * 6, 0, 6, 9);
            var glyphOffset = new Vector2(i * 6 * texel, 0f);
            var origin = (originPixels - glyphOffset) / texel;
            batch.Draw(atlas, anchor, source, color, rotation, origin, texel, SpriteEffects.None, 0f);
            if (bold)
                batch.Draw(atlas, anchor, source, color, rotation, origin - new Vector2(0.35f, 0f), texel, SpriteEffects.None, 0f);
        }
    }

    private static Texture2D BuildAtlas(GraphicsDevice device)
    {
        var count = BitmapFontGlyphs.Characters.Length + 1;
        var width = count * 6;
        var pixels = new XnaColor[width * 9];
        for (var g = 0; g < count; g++)
        {
            var rows = g < BitmapFontGlyphs.Rows.Length ? BitmapFontGlyphs.Rows[g] : BitmapFontGlyphs.Unknown;
            for (var y = 0; y < BitmapFontGlyphs.GlyphHeight; y++)
            {
                var bits = Convert.ToInt32(rows.Substring(y * 2, 2), 16);
                for (var x = 0; x < BitmapFontGlyphs.GlyphWidth; x++)
                {
                    if ((bits & (1 << (BitmapFontGlyphs.GlyphWidth - 1 - x))) != 0)
                        pixels[(y + 1) * width + g * 6 + x] = XnaColor.White;
                }
            }
        }
        var atlas = new Texture2D(device, width, 9, false, SurfaceFormat.Color);
        atlas.SetData(pixels);
        return atlas;
    }

    public void Dispose()
    {
        _regular?.Dispose();
        _bold?.Dispose();
        _bitmapAtlas?.Dispose();
    }
}
