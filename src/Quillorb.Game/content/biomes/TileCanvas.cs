using System.Numerics;
using Quillorb.Engine.Rendering;

/// <summary>
/// A painter for one background tile, addressed in world units: x from the tile's left edge (0 .. width)
/// and world y (bottom .. top). Shapes near an edge are drawn again one tile over, so the tile repeats.
/// Disposing it disposes its painter.
/// </summary>
internal sealed class TileCanvas : IDisposable
{
    private static readonly float[] s_offsets = [-1f, 0f, 1f];

    public TileCanvas(float width, float bottom, float top, float pixelsPerUnit)
    {
        Width = width;
        Bottom = bottom;
        Top = top;
        Ppu = pixelsPerUnit;
        Painter = new Painter((int)MathF.Round(width * pixelsPerUnit), (int)MathF.Round((top - bottom) * pixelsPerUnit));
    }

    public Painter Painter { get; }

    public float Width { get; }

    public float Bottom { get; }

    public float Top { get; }

    public float Ppu { get; }

    /// <summary>Pixel x of a tile x in units.</summary>
    public float X(float u) => u * Ppu;

    /// <summary>Pixel y of a world y.</summary>
    public float Y(float worldY) => (Top - worldY) * Ppu;

    /// <summary>A length in units as pixels.</summary>
    public float L(float units) => units * Ppu;

    /// <summary>
    /// Fills everything below the line <paramref name="topAt"/>(x) with <paramref name="colourAt"/>(x, world y,
    /// depth below the line), antialiased along the line. The line must repeat over the tile width.
    /// </summary>
    public void FillBelow(Func<float, float> topAt, Func<float, float, float, Color> colourAt, float opacity = 1f)
    {
        var p = Painter;
        for (var px = 0; px < p.Width; px++)
        {
            var u = (px + 0.5f) / Ppu;
            var lineY = topAt(u);
            var top = Y(lineY);
            var start = Math.Max(0, (int)MathF.Floor(top));
            for (var py = start; py < p.Height; py++)
            {
                var coverage = Math.Clamp(py + 1 - top, 0f, 1f);
                var worldY = Top - (py + 0.5f) / Ppu;
                p.Blend(px, py, colourAt(u, worldY, lineY - worldY), coverage * opacity);
            }
        }
    }

    /// <summary>Calls <paramref name="draw"/> with the pixel x of <paramref name="u"/> in this tile and one tile either side.</summary>
    public void Wrapped(float u, Action<float> draw)
    {
        foreach (var o in s_offsets)
        {
            var x = X(u + o * Width);
            if (x > -Painter.Width * 0.5f && x < Painter.Width * 1.5f)
                draw(x);
        }
    }

    /// <summary>A soft glow that repeats across the tile edges.</summary>
    public void Glow(float u, float worldY, float radius, Color color, float falloff = 2f) =>
        Wrapped(u, x => Painter.RadialGlow(x, Y(worldY), L(radius), color, falloff));

    /// <summary>A circle (units) that repeats across the tile edges.</summary>
    public void Circle(float u, float worldY, float radius, Paint paint) =>
        Wrapped(u, x => Painter.FillCircle(x, Y(worldY), L(radius), paint));

    /// <summary>An ellipse (units) that repeats across the tile edges.</summary>
    public void Ellipse(float u, float worldY, float rx, float ry, Paint paint) =>
        Wrapped(u, x => Painter.FillEllipse(x, Y(worldY), L(rx), L(ry), paint));

    /// <summary>A rounded rectangle by its left edge and bottom (units), repeating across the tile edges.</summary>
    public void Rect(float u, float bottomY, float width, float height, float radius, Paint paint) =>
        Wrapped(u, x => Painter.FillRoundedRect(x, Y(bottomY + height), L(width), L(height), L(radius), paint));

    /// <summary>A polygon given in (x units relative to <paramref name="u"/>, world y) points.</summary>
    public void Polygon(float u, ReadOnlySpan<Vector2> points, Paint paint)
    {
        var px = new Vector2[points.Length];
        foreach (var o in s_offsets)
        {
            var baseX = u + o * Width;
            var any = false;
            for (var i = 0; i < points.Length; i++)
            {
                px[i] = new Vector2(X(baseX + points[i].X), Y(points[i].Y));
                any |= px[i].X > -2f && px[i].X < Painter.Width + 2f;
            }
            if (any)
                Painter.FillPolygon(px, paint);
        }
    }

    /// <summary>Vertical gradient paint between two world heights.</summary>
    public Paint Vertical(Color top, Color bottom, float topY, float bottomY) => Paint.Vertical(top, bottom, Y(topY), Y(bottomY));

    /// <summary>The tile as a sprite whose pivot is its bottom centre.</summary>
    public Sprite ToSprite(string name) => Painter.ToSprite(Ppu, new Vector2(0.5f, 0f), name);

    public void Dispose() => Painter.Dispose();
}
