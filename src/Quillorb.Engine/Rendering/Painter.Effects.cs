using System.Buffers;

namespace Quillorb.Engine.Rendering;

// Whole-canvas effects that read the alpha of what is already drawn.
public sealed partial class Painter
{
    /// <summary>
    /// A rim of <paramref name="thickness"/> pixels around the drawn shapes, in <paramref name="color"/>,
    /// placed behind them (so it shows only outside their edge; soft where the shapes are soft).
    /// </summary>
    public Painter Outline(float thickness, Color color)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(thickness);
        var reach = (int)MathF.Ceiling(thickness + 0.5f);
        var alpha = CopyAlpha();
        var grown = RentPlane();
        try
        {
            for (var y = 0; y < Height; y++)
            {
                for (var x = 0; x < Width; x++)
                {
                    var best = 0f;
                    for (var oy = -reach; oy <= reach && best < 1f; oy++)
                    {
                        var sy = y + oy;
                        if ((uint)sy >= (uint)Height)
                            continue;
                        for (var ox = -reach; ox <= reach; ox++)
                        {
                            var sx = x + ox;
                            if ((uint)sx >= (uint)Width)
                                continue;
                            var a = alpha[sy * Width + sx];
                            if (a <= best)
                                continue;
                            var weight = Math.Clamp(thickness + 0.5f - MathF.Sqrt(ox * ox + oy * oy), 0f, 1f);
                            best = MathF.Max(best, a * weight);
                        }
                    }
                    grown[y * Width + x] = best;
                }
            }
            BlendUnder(grown, color, 0, 0);
        }
        finally
        {
            ArrayPool<float>.Shared.Return(grown);
            ArrayPool<float>.Shared.Return(alpha);
        }
        return this;
    }

    /// <summary>
    /// A soft shadow behind the drawn shapes: their alpha blurred by <paramref name="blur"/> pixels, moved by
    /// (<paramref name="offsetX"/>, <paramref name="offsetY"/>) (y down), in <paramref name="color"/>.
    /// </summary>
    public Painter DropShadow(int offsetX, int offsetY, float blur, Color color)
    {
        var alpha = CopyAlpha();
        try
        {
            if (blur > 0f)
                Blur(alpha, blur);
            BlendUnder(alpha, color, offsetX, offsetY);
        }
        finally
        {
            ArrayPool<float>.Shared.Return(alpha);
        }
        return this;
    }

    /// <summary>Varies brightness of the drawn pixels by up to ±<paramref name="amount"/> with value noise of the given feature size.</summary>
    public Painter AddNoise(float amount, float featureSize = 4f, int seed = 0)
    {
        ThrowIfDisposed();
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var i = (y * Width + x) * 4;
                var a = _px[i + 3];
                if (a <= 0f)
                    continue;
                var k = 1f + (Noise.Fractal(x / featureSize, y / featureSize, 3, seed) * 2f - 1f) * amount;
                _px[i] = MathF.Min(_px[i] * k, a);
                _px[i + 1] = MathF.Min(_px[i + 1] * k, a);
                _px[i + 2] = MathF.Min(_px[i + 2] * k, a);
            }
        }
        return this;
    }

    /// <summary>Multiplies every pixel's alpha by a vertical ramp from <paramref name="top"/> to <paramref name="bottom"/> (fades).</summary>
    public Painter FadeVertical(float top, float bottom)
    {
        ThrowIfDisposed();
        for (var y = 0; y < Height; y++)
        {
            var k = top + (bottom - top) * ((y + 0.5f) / Height);
            for (var x = 0; x < Width; x++)
            {
                var i = (y * Width + x) * 4;
                _px[i] *= k;
                _px[i + 1] *= k;
                _px[i + 2] *= k;
                _px[i + 3] *= k;
            }
        }
        return this;
    }

    // The effects' planes (one float a pixel) are rented, not made: the art painted at start-up made
    // enough of them to force full collections on splash frames. Only the first Width * Height are used,
    // each written before it is read.
    private float[] RentPlane() => ArrayPool<float>.Shared.Rent(Width * Height);

    private float[] CopyAlpha()
    {
        ThrowIfDisposed();
        var alpha = RentPlane();
        for (var i = 0; i < Width * Height; i++)
            alpha[i] = _px[i * 4 + 3];
        return alpha;
    }

    // Destination-over: the mask in colour goes behind what is drawn.
    private void BlendUnder(float[] mask, Color color, int offsetX, int offsetY)
    {
        for (var y = 0; y < Height; y++)
        {
            var sy = y - offsetY;
            if ((uint)sy >= (uint)Height)
                continue;
            for (var x = 0; x < Width; x++)
            {
                var sx = x - offsetX;
                if ((uint)sx >= (uint)Width)
                    continue;
                var a = mask[sy * Width + sx] * color.A;
                if (a <= 0f)
                    continue;
                var i = (y * Width + x) * 4;
                var room = 1f - _px[i + 3];
                _px[i] += color.R * a * room;
                _px[i + 1] += color.G * a * room;
                _px[i + 2] += color.B * a * room;
                _px[i + 3] += a * room;
            }
        }
    }

    // Three box blurs approximate a Gaussian of the given radius.
    private void Blur(float[] values, float radius)
    {
        var box = Math.Max(1, (int)MathF.Round(radius / 1.7f));
        var tmp = RentPlane();
        try
        {
            for (var pass = 0; pass < 3; pass++)
            {
                BoxBlur(values, tmp, Width, Height, box, horizontal: true);
                BoxBlur(tmp, values, Width, Height, box, horizontal: false);
            }
        }
        finally
        {
            ArrayPool<float>.Shared.Return(tmp);
        }
    }

    private static void BoxBlur(float[] src, float[] dst, int w, int h, int r, bool horizontal)
    {
        var lines = horizontal ? h : w;
        var length = horizontal ? w : h;
        var norm = 1f / (2 * r + 1);
        for (var line = 0; line < lines; line++)
        {
            var sum = 0f;
            for (var k = -r; k <= r; k++)
                sum += Sample(src, w, horizontal, line, k, length);
            for (var i = 0; i < length; i++)
            {
                dst[horizontal ? line * w + i : i * w + line] = sum * norm;
                sum += Sample(src, w, horizontal, line, i + r + 1, length) - Sample(src, w, horizontal, line, i - r, length);
            }
        }
    }

    private static float Sample(float[] src, int w, bool horizontal, int line, int i, int length)
    {
        if ((uint)i >= (uint)length)
            return 0f;
        return horizontal ? src[line * w + i] : src[i * w + line];
    }
}
