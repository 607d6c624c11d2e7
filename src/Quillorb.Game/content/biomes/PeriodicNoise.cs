using Quillorb.Engine.Rendering;

/// <summary>Value noise along one axis that repeats every <c>period</c> lattice steps, so tiles join without a seam.</summary>
internal static class PeriodicNoise
{
    /// <summary>Smooth noise in [0, 1) at <paramref name="u"/>; equal at u and u + period.</summary>
    public static float Value(float u, int period, int seed)
    {
        var x0 = (int)MathF.Floor(u);
        var f = u - x0;
        var s = f * f * (3f - 2f * f);
        var a = Noise.Hash(Wrap(x0, period), 0, seed);
        var b = Noise.Hash(Wrap(x0 + 1, period), 0, seed);
        return a + (b - a) * s;
    }

    /// <summary>Octaves of <see cref="Value"/>, each twice as fine and half as strong; still periodic.</summary>
    public static float Fractal(float u, int period, int octaves, int seed)
    {
        var sum = 0f;
        var amplitude = 1f;
        var total = 0f;
        for (var i = 0; i < octaves; i++)
        {
            sum += Value(u, period, seed + i * 977) * amplitude;
            total += amplitude;
            amplitude *= 0.5f;
            u *= 2f;
            period *= 2;
        }
        return sum / total;
    }

    /// <summary>Fractal noise over a tile: <paramref name="x"/> in units of a tile <paramref name="width"/> wide, features about width / period apart.</summary>
    public static float OverTile(float x, float width, int period, int octaves, int seed) =>
        Fractal(x / width * period, period, octaves, seed);

    /// <summary>2D smooth noise in [0, 1) that repeats along x every <paramref name="period"/> steps.</summary>
    public static float Value2(float u, float v, int period, int seed)
    {
        var x0 = (int)MathF.Floor(u);
        var y0 = (int)MathF.Floor(v);
        var fx = u - x0;
        var fy = v - y0;
        var sx = fx * fx * (3f - 2f * fx);
        var sy = fy * fy * (3f - 2f * fy);
        var a = Noise.Hash(Wrap(x0, period), y0, seed);
        var b = Noise.Hash(Wrap(x0 + 1, period), y0, seed);
        var c = Noise.Hash(Wrap(x0, period), y0 + 1, seed);
        var d = Noise.Hash(Wrap(x0 + 1, period), y0 + 1, seed);
        var top = a + (b - a) * sx;
        var bottom = c + (d - c) * sx;
        return top + (bottom - top) * sy;
    }

    /// <summary>Grain for a tile: 2D noise with features <paramref name="feature"/> units apart, repeating over <paramref name="width"/>.</summary>
    public static float Grain(float x, float y, float width, float feature, int seed)
    {
        var period = Math.Max(1, (int)MathF.Round(width / feature));
        var scale = period / width;
        return (Value2(x * scale, y * scale, period, seed) * 2f + Value2(x * scale * 2f, y * scale * 2f, period * 2, seed + 1)) / 3f;
    }

    private static int Wrap(int i, int period) => ((i % period) + period) % period;
}
