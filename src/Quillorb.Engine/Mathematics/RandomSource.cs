using System.Numerics;

namespace Quillorb.Engine.Mathematics;

/// <summary>
/// A seedable random generator (PCG32, XSH-RR output). The same seed gives the same sequence on every run
/// and every platform, so a seeded game replays exactly. Not thread-safe: one per thread of use.
/// </summary>
public sealed class RandomSource
{
    private const ulong Multiplier = 6364136223846793005UL;
    private const ulong Increment = 1442695040888963407UL;

    private ulong _state;

    /// <summary>Creates a generator whose sequence is fixed by <paramref name="seed"/>.</summary>
    public RandomSource(int seed) => Reseed(seed);

    /// <summary>The seed this generator was created with (or last reseeded with).</summary>
    public int Seed { get; private set; }

    /// <summary>Starts the sequence of <paramref name="seed"/> over, as a generator made with it would.</summary>
    public void Reseed(int seed)
    {
        Seed = seed;
        _state = 0;
        NextUInt();
        _state += unchecked((ulong)(uint)seed | ((ulong)(uint)seed << 32));
        NextUInt();
    }

    /// <summary>A float in [0, 1], both ends included.</summary>
    public float Value => (float)(NextUInt() / (double)uint.MaxValue);

    /// <summary>A uniform integer in [min, max); <paramref name="min"/> when max &lt;= min.</summary>
    public int Range(int min, int max)
    {
        if (max <= min)
        {
            return min;
        }

        var span = (uint)((long)max - min);
        // Rejecting the low remainder keeps every result equally likely.
        var threshold = unchecked(0u - span) % span;
        uint r;
        do
        {
            r = NextUInt();
        }
        while (r < threshold);
        return (int)(min + (long)(r % span));
    }

    /// <summary>A float between <paramref name="min"/> and <paramref name="max"/>, both ends included.</summary>
    public float Range(float min, float max)
    {
        var t = Value;
        var result = min + (max - min) * t;
        // Rounding of the product must not step outside the bounds.
        return min <= max ? Math.Clamp(result, min, max) : Math.Clamp(result, max, min);
    }

    /// <summary>A point uniformly distributed in the disc of radius 1 (its length is at most 1).</summary>
    public Vector2 InsideUnitCircle
    {
        get
        {
            while (true)
            {
                var x = Value * 2f - 1f;
                var y = Value * 2f - 1f;
                if (x * x + y * y <= 1f)
                {
                    return new Vector2(x, y);
                }
            }
        }
    }

    /// <summary>The next raw 32-bit output.</summary>
    public uint NextUInt()
    {
        var old = _state;
        _state = unchecked(old * Multiplier + Increment);
        var xorShifted = (uint)(((old >> 18) ^ old) >> 27);
        var rotation = (int)(old >> 59);
        return BitOperations.RotateRight(xorShifted, rotation);
    }
}
