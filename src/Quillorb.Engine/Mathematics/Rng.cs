using System.Numerics;

namespace Quillorb.Engine.Mathematics;

/// <summary>
/// The current random generator of this thread, for code that has no generator handed to it.
/// The host calls <see cref="Use"/> with its seeded source; until then each thread gets its own source
/// seeded with <see cref="DefaultSeed"/>, so runs never depend on the clock and parallel tests do not share state.
/// </summary>
public static class Rng
{
    /// <summary>The seed used on a thread where <see cref="Use"/> was never called.</summary>
    public const int DefaultSeed = 12345;

    [ThreadStatic]
    private static RandomSource? s_current;

    /// <summary>The generator every member below draws from on this thread.</summary>
    public static RandomSource Current => s_current ??= new RandomSource(DefaultSeed);

    /// <summary>A float in [0, 1], both ends included.</summary>
    public static float Value => Current.Value;

    /// <summary>A point uniformly distributed in the unit disc.</summary>
    public static Vector2 InsideUnitCircle => Current.InsideUnitCircle;

    /// <summary>Makes <paramref name="source"/> the current generator of the calling thread.</summary>
    public static void Use(RandomSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        s_current = source;
    }

    /// <summary>A uniform integer in [min, max); <paramref name="min"/> when max &lt;= min.</summary>
    public static int Range(int min, int max) => Current.Range(min, max);

    /// <summary>A float between <paramref name="min"/> and <paramref name="max"/>, both included.</summary>
    public static float Range(float min, float max) => Current.Range(min, max);
}
