namespace Quillorb.Engine.Mathematics;

/// <summary>Small float helpers used across game and engine code.</summary>
public static class MathUtil
{
    /// <summary>Multiply degrees by this to get radians.</summary>
    public const float Deg2Rad = MathF.PI / 180f;

    /// <summary>Multiply radians by this to get degrees.</summary>
    public const float Rad2Deg = 180f / MathF.PI;

    /// <summary><paramref name="value"/> limited to [min, max].</summary>
    public static float Clamp(float value, float min, float max) => value < min ? min : value > max ? max : value;

    /// <summary><paramref name="value"/> limited to [min, max].</summary>
    public static int Clamp(int value, int min, int max) => value < min ? min : value > max ? max : value;

    /// <summary><paramref name="value"/> limited to [0, 1].</summary>
    public static float Clamp01(float value) => Clamp(value, 0f, 1f);

    /// <summary>The point at <paramref name="t"/> (clamped to [0, 1]) between a and b.</summary>
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);

    /// <summary>The point at <paramref name="t"/> on the line through a and b, extrapolating outside [0, 1].</summary>
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;

    /// <summary>Where <paramref name="value"/> lies between a and b, clamped to [0, 1]; 0 when a equals b.</summary>
    public static float InverseLerp(float a, float b, float value) =>
        a == b ? 0f : Clamp01((value - a) / (b - a));

    /// <summary><paramref name="current"/> moved towards <paramref name="target"/> by at most <paramref name="maxDelta"/>, never past it.</summary>
    public static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;

    /// <summary>Whether a and b are equal up to float rounding (relative to their size, never tighter than a few epsilons).</summary>
    public static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);

    /// <summary><paramref name="t"/> wrapped into [0, length), also for negative t.</summary>
    public static float Repeat(float t, float length) =>
        Clamp(t - MathF.Floor(t / length) * length, 0f, length);

    /// <summary><paramref name="t"/> bounced back and forth between 0 and <paramref name="length"/>.</summary>
    public static float PingPong(float t, float length) =>
        length - MathF.Abs(Repeat(t, length * 2f) - length);
}
