namespace Quillorb.Engine.Rendering;

/// <summary>Deterministic noise for art and dissolve masks: the same inputs always give the same values.</summary>
public static class Noise
{
    /// <summary>A hash of a lattice point to [0, 1).</summary>
    public static float Hash(int x, int y, int seed = 0)
    {
        unchecked
        {
            var h = (uint)seed * 0x9E3779B9u;
            h ^= (uint)x * 0x85EBCA6Bu;
            h = (h << 13) | (h >> 19);
            h ^= (uint)y * 0xC2B2AE35u;
            h ^= h >> 16;
            h *= 0x7FEB352Du;
            h ^= h >> 15;
            h *= 0x846CA68Bu;
            h ^= h >> 16;
            return (h >> 8) / 16777216f;
        }
    }

    /// <summary>Smooth value noise in [0, 1) with features about 1 unit apart.</summary>
    public static float Value(float x, float y, int seed = 0)
    {
        var x0 = (int)MathF.Floor(x);
        var y0 = (int)MathF.Floor(y);
        var fx = x - x0;
        var fy = y - y0;
        var sx = fx * fx * (3f - 2f * fx);
        var sy = fy * fy * (3f - 2f * fy);
        var a = Hash(x0, y0, seed);
        var b = Hash(x0 + 1, y0, seed);
        var c = Hash(x0, y0 + 1, seed);
        var d = Hash(x0 + 1, y0 + 1, seed);
        var top = a + (b - a) * sx;
        var bottom = c + (d - c) * sx;
        return top + (bottom - top) * sy;
    }

    /// <summary>Sum of <paramref name="octaves"/> value-noise layers (each twice as fine, half as strong), in [0, 1).</summary>
    public static float Fractal(float x, float y, int octaves = 4, int seed = 0)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(octaves);
        var sum = 0f;
        var amplitude = 1f;
        var total = 0f;
        for (var i = 0; i < octaves; i++)
        {
            sum += Value(x, y, seed + i * 131) * amplitude;
            total += amplitude;
            amplitude *= 0.5f;
            x *= 2f;
            y *= 2f;
        }
        return sum / total;
    }
}
