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

    public FontRenderer(GraphicsDevice device)
    {
        var problems = new List<string>();
        foreach (var (regular, bold, source) in FontLocator.Candidates(problems))
        {
            if (TryLoad(regular, bold, problems) is { } fonts)
            {
                (_regular, _bold) = fonts;
                if (problems.Count > 0)
                    Log.Warning($"Font skipped: {string.Join("; ", problems)}; using {regular} instead.");
                Log.Info($"Text font: {source}.");
                return;
            }
        }
        var why = problems.Count == 0 ? "" : $" ({string.Join("; ", problems)})";
        Log.Warning($"No usable system font found{why}; install DejaVu Sans, Noto Sans or Liberation Sans, or set {FontLocator.OverrideVariable} to a .ttf file. Drawing text with the built-in 5x7 pixel font.");
        _bitmapAtlas = BuildAtlas(device);
    }

    // Both weights, or null with the reason added to problems; a bad bold falls back to the regular.
    internal static (FontSystem Regular, FontSystem Bold)? TryLoad(string regularPath, string boldPath, List<string> problems)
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

    /// <summary>True when text is drawn with the built-in pixel font.</summary>
    public bool UsingBitmapFont => _bitmapAtlas is not null;

    /// <summary>Width (longest line) and height (lines × size) of a block at <paramref name="size"/>.</summary>
    public Vector2 Measure(string text, float size, bool bold)
    {
        var lines = text.Split('\n');
        var widest = 0f;
        foreach (var line in lines)
            widest = MathF.Max(widest, LineWidth(line, MeasureSize, bold));
        return new Vector2(widest * size / MeasureSize, lines.Length * size);
    }

    /// <summary>
    /// Draws <paramref name="text"/> with its alignment point at <paramref name="anchor"/> (pixels), turned by
    /// <paramref name="rotation"/>, <paramref name="pixelSize"/> pixels per line; alignment is (0..1, 0..1) of
    /// the block, y down. The batch must be open with premultiplied alpha blending.
    /// </summary>
    public void Draw(SpriteBatch batch, string text, Vector2 anchor, float rotation, float pixelSize, bool bold, Vector2 alignment, XnaColor color)
    {
        var size = Math.Clamp((int)MathF.Round(pixelSize), MinPixelSize, MaxPixelSize);
        // Keep the block at the asked size even when the raster size was rounded or clamped.
        var scale = pixelSize / size;
        var lines = text.Split('\n');
        var widths = new float[lines.Length];
        var blockWidth = 0f;
        for (var i = 0; i < lines.Length; i++)
        {
            widths[i] = LineWidth(lines[i], size, bold);
            blockWidth = MathF.Max(blockWidth, widths[i]);
        }
        var blockHeight = lines.Length * size;
        var alignPoint = new Vector2(alignment.X * blockWidth, alignment.Y * blockHeight);
        for (var i = 0; i < lines.Length; i++)
        {
            if (lines[i].Length == 0)
                continue;
            var lineOrigin = new Vector2(alignment.X * (blockWidth - widths[i]), i * size);
            var origin = alignPoint - lineOrigin;
            if (_bitmapAtlas is null)
            {
                var font = (bold ? _bold! : _regular!).GetFont(size);
                batch.DrawString(font, lines[i], anchor, color, rotation, origin, new Vector2(scale));
            }
            else
            {
                DrawBitmapLine(batch, lines[i], anchor, rotation, size * scale, origin * scale, color, bold);
            }
        }
    }

    private float LineWidth(string line, int size, bool bold)
    {
        if (line.Length == 0)
            return 0f;
        if (_bitmapAtlas is null)
            return (bold ? _bold! : _regular!).GetFont(size).MeasureString(line).X;
        return line.Length * (BitmapFontGlyphs.GlyphWidth + 1) * (size / (float)(BitmapFontGlyphs.GlyphHeight + 2)) - size / 9f;
    }

    // Cells are 6 × 9 texels (one column of spacing, a row above and below); the line is 9 texels high.
    private void DrawBitmapLine(SpriteBatch batch, string line, Vector2 anchor, float rotation, float pixelSize, Vector2 originPixels, XnaColor color, bool bold)
    {
        var texel = pixelSize / (BitmapFontGlyphs.GlyphHeight + 2);
        for (var i = 0; i < line.Length; i++)
        {
            var index = BitmapFontGlyphs.Characters.IndexOf(char.ToUpperInvariant(line[i]));
            if (line[i] == ' ')
                continue;
            if (index < 0)
                index = BitmapFontGlyphs.Characters.Length;
            var source = new Rectangle(index * 6, 0, 6, 9);
            var glyphOffset = new Vector2(i * 6 * texel, 0f);
            var origin = (originPixels - glyphOffset) / texel;
            batch.Draw(_bitmapAtlas, anchor, source, color, rotation, origin, texel, SpriteEffects.None, 0f);
            if (bold)
                batch.Draw(_bitmapAtlas, anchor, source, color, rotation, origin - new Vector2(0.35f, 0f), texel, SpriteEffects.None, 0f);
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
