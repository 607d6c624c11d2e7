using System.Numerics;

namespace Quillorb.Engine.Rendering;

/// <summary>
/// A canvas for drawing art by code, at start-up. Pixels are addressed with the origin at the top-left,
/// y down, pixel (x, y) centred at (x + 0.5, y + 0.5). Shapes are antialiased from their signed
/// distance; everything composites "over" what is already there. Finish with <see cref="ToTexture"/>
/// or <see cref="ToSprite"/>. Effects (<see cref="Outline"/>, <see cref="DropShadow"/>) work on the
/// whole canvas: draw a part on its own painter, apply them, then <see cref="DrawPainter"/> it.
/// Dispose a painter once its pixels are taken: its canvas goes back to be painted on again (a painter that is
/// not disposed is only collected). A disposed painter must not be used.
/// </summary>
public sealed partial class Painter : IDisposable
{
    private readonly CanvasPool _pool;

    // Premultiplied RGBA floats, row-major from the top; only the first _length are this painter's.
    private float[] _px;
    private readonly int _length;

    public Painter(int width, int height)
        : this(width, height, CanvasPool.Shared)
    {
    }

    internal Painter(int width, int height, CanvasPool pool)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        ArgumentNullException.ThrowIfNull(pool);
        Width = width;
        Height = height;
        _pool = pool;
        _length = checked(width * height * 4);
        _px = pool.Rent(_length);
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The straight-alpha colour of pixel (x, y).</summary>
    public Color GetPixel(int x, int y)
    {
        ThrowIfDisposed();
        var i = (y * Width + x) * 4;
        var a = _px[i + 3];
        return a <= 0f ? Color.Clear : new Color(_px[i] / a, _px[i + 1] / a, _px[i + 2] / a, a);
    }

    /// <summary>Alpha (coverage) of pixel (x, y).</summary>
    public float AlphaAt(int x, int y)
    {
        ThrowIfDisposed();
        return _px[(y * Width + x) * 4 + 3];
    }

    /// <summary>Clears every pixel to <paramref name="color"/> (clear by default).</summary>
    public Painter Clear(Color color = default)
    {
        ThrowIfDisposed();
        for (var i = 0; i < _length; i += 4)
        {
            _px[i] = color.R * color.A;
            _px[i + 1] = color.G * color.A;
            _px[i + 2] = color.B * color.A;
            _px[i + 3] = color.A;
        }
        return this;
    }

    /// <summary>
    /// Fills the shape given by <paramref name="distance"/> (signed, pixels, negative inside) with
    /// <paramref name="paint"/>, visiting only the pixels of the bounding box (x0, y0)–(x1, y1).
    /// </summary>
    public Painter FillShape(Func<Vector2, float> distance, Paint paint, float x0, float y0, float x1, float y1)
    {
        ArgumentNullException.ThrowIfNull(distance);
        ThrowIfDisposed();
        var ix0 = Math.Max(0, (int)MathF.Floor(x0) - 1);
        var iy0 = Math.Max(0, (int)MathF.Floor(y0) - 1);
        var ix1 = Math.Min(Width - 1, (int)MathF.Ceiling(x1) + 1);
        var iy1 = Math.Min(Height - 1, (int)MathF.Ceiling(y1) + 1);
        for (var y = iy0; y <= iy1; y++)
        {
            for (var x = ix0; x <= ix1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                var coverage = ShapeDistance.Coverage(distance(p));
                if (coverage <= 0f)
                    continue;
                Blend(x, y, paint.At(p.X, p.Y), coverage);
            }
        }
        return this;
    }

    /// <summary>Composites <paramref name="color"/> × <paramref name="coverage"/> over pixel (x, y).</summary>
    public void Blend(int x, int y, Color color, float coverage = 1f)
    {
        ThrowIfDisposed();
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            return;
        var a = Math.Clamp(color.A * coverage, 0f, 1f);
        if (a <= 0f)
            return;
        var i = (y * Width + x) * 4;
        var keep = 1f - a;
        _px[i] = color.R * a + _px[i] * keep;
        _px[i + 1] = color.G * a + _px[i + 1] * keep;
        _px[i + 2] = color.B * a + _px[i + 2] * keep;
        _px[i + 3] = a + _px[i + 3] * keep;
    }

    /// <summary>Composites another painter's pixels over this one, its top-left at (x, y).</summary>
    public Painter DrawPainter(Painter source, int x, int y, float opacity = 1f)
    {
        ArgumentNullException.ThrowIfNull(source);
        ThrowIfDisposed();
        source.ThrowIfDisposed();
        for (var sy = 0; sy < source.Height; sy++)
        {
            var dy = y + sy;
            if ((uint)dy >= (uint)Height)
                continue;
            for (var sx = 0; sx < source.Width; sx++)
            {
                var dx = x + sx;
                if ((uint)dx >= (uint)Width)
                    continue;
                var s = (sy * source.Width + sx) * 4;
                var sa = source._px[s + 3] * opacity;
                if (sa <= 0f)
                    continue;
                var d = (dy * Width + dx) * 4;
                var keep = 1f - sa;
                _px[d] = source._px[s] * opacity + _px[d] * keep;
                _px[d + 1] = source._px[s + 1] * opacity + _px[d + 1] * keep;
                _px[d + 2] = source._px[s + 2] * opacity + _px[d + 2] * keep;
                _px[d + 3] = sa + _px[d + 3] * keep;
            }
        }
        return this;
    }

    /// <summary>The pixels as RGBA8 with straight alpha, row 0 at the top.</summary>
    public byte[] ToRgba()
    {
        // The pixels live as long as their texture: on the pinned heap a collection never copies them, so
        // painting the art during the splash does not make a later splash frame pay for promoting megabytes.
        ThrowIfDisposed();
        var bytes = GC.AllocateArray<byte>(_length, pinned: true);
        for (var i = 0; i < _length; i += 4)
        {
            var a = Math.Clamp(_px[i + 3], 0f, 1f);
            if (a <= 0f)
                continue;
            bytes[i] = ToByte(_px[i] / a);
            bytes[i + 1] = ToByte(_px[i + 1] / a);
            bytes[i + 2] = ToByte(_px[i + 2] / a);
            bytes[i + 3] = ToByte(a);
        }
        return bytes;
    }

    /// <summary>A new texture of these pixels.</summary>
    public Texture ToTexture(string name = "painted") => new(Width, Height, ToRgba(), name);

    /// <summary>A new sprite over a new texture of these pixels.</summary>
    public Sprite ToSprite(float pixelsPerUnit = 100f, Vector2? pivot = null, string name = "painted") =>
        Sprite.Create(ToTexture(name), pixelsPerUnit, pivot, name);

    /// <summary>Gives the canvas back to be painted on again; the painter is done. Calling it again does nothing.</summary>
    public void Dispose()
    {
        var px = _px;
        if (px.Length == 0)
            return;
        _px = [];
        _pool.Return(px);
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_px.Length == 0, this);

    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
