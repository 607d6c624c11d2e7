/*
 * Turns normalised time into eased progress, holding no state between calls. Evaluate picks the
 * formula by ease: simple curves are computed in place, while the InOut power, elastic and bounce
 * ones go through private helpers. HalfOut gives the second half of the power curves, ElasticShape
 * settles the amplitude and phase for both elastic directions, and all three bounces derive from
 * OutBounce. Time is not clamped on entry, so callers must keep it in [0, 1].
 */
namespace Quillorb.Engine.Tweening;

/// <summary>The standard ease curves, evaluated on normalised time.</summary>
public static class Easing
{
    /// <summary>Default overshoot of Back eases (and amplitude of Elastic ones).</summary>
    public const float DefaultOvershoot = 1.70158f;

    /// <summary>Default period; 0 lets Elastic eases pick their usual period.</summary>
    public const float DefaultPeriod = 0f;

    private const float HalfPi = MathF.PI / 2f;
    private const float TwoPi = MathF.PI * 2f;

    /// <summary>
    /// The eased progress at <paramref name="t"/> in [0, 1]. <paramref name="overshoot"/> is the Back
    /// overshoot or the Elastic amplitude; <paramref name="period"/> the Elastic period (0 for the default).
    /// </summary>
    public static float Evaluate(Ease ease, float t, float overshoot = DefaultOvershoot, float period = DefaultPeriod)
    {
        switch (ease)
        {
            case Ease.Linear:
            case Ease.Flash:
                return t;
            case Ease.InSine: return 1f - MathF.Cos(t * HalfPi);
            case Ease.OutSine: return MathF.Sin(t * HalfPi);
            case Ease.InOutSine: return -0.5f * (MathF.Cos(MathF.PI * t) - 1f);
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return -t * (t - 2f);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : -1f + (4f - 2f * t) * t;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { var u = t - 1f; return u * u * u + 1f; }
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : HalfOut(t, 3);
            case Ease.InQuart: return t * t * t * t;
            case Ease.OutQuart: { var u = t - 1f; return 1f - u * u * u * u; }
            case Ease.InOutQuart: return t < 0.5f ? 8f * t * t * t * t : HalfOut(t, 4);
            case Ease.InQuint: return t * t * t * t * t;
            case Ease.OutQuint: { var u = t - 1f; return u * u * u * u * u + 1f; }
            case Ease.InOutQuint: return t < 0.5f ? 16f * t * t * t * t * t : HalfOut(t, 5);
            // The power alone gives 2^-10, about 0.001, at t = 0, so the start is pinned to 0
            // exactly; OutExpo pins its end for the same reason.
            case Ease.InExpo: return t <= 0f ? 0f : MathF.Pow(2f, 10f * (t - 1f));
            case Ease.OutExpo: return t >= 1f ? 1f : 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                if (t <= 0f) return 0f;
                if (t >= 1f) return 1f;
                return t < 0.5f ? 0.5f * MathF.Pow(2f, 20f * t - 10f) : 1f - 0.5f * MathF.Pow(2f, -20f * t + 10f);
            // Max keeps the root's argument from going negative when t lands a hair above 1, which
            // would give NaN.
            case Ease.InCirc: return 1f - MathF.Sqrt(MathF.Max(0f, 1f - t * t));
            case Ease.OutCirc: { var u = t - 1f; return MathF.Sqrt(MathF.Max(0f, 1f - u * u)); }
            case Ease.InOutCirc:
                if (t < 0.5f)
                    return 0.5f * (1f - MathF.Sqrt(MathF.Max(0f, 1f - 4f * t * t)));
                { var u = 2f * t - 2f; return 0.5f * (MathF.Sqrt(MathF.Max(0f, 1f - u * u)) + 1f); }
            // Negative while t is below overshoot / (overshoot + 1), about 0.63 by default; this
            // is the pull back before the move.
            case Ease.InBack: return t * t * ((overshoot + 1f) * t - overshoot);
            case Ease.OutBack: { var u = t - 1f; return u * u * ((overshoot + 1f) * u + overshoot) + 1f; }
            case Ease.InOutBack:
                {
                    var s = overshoot * 1.525f;
                    var u = t * 2f;
                    if (u < 1f)
                        return 0.5f * (u * u * ((s + 1f) * u - s));
                    // Shifts the second half to run from -1 to 0. At t = 0.5 both formulas give
                    // 0.5, whatever the overshoot, so the halves join.
                    u -= 2f;
                    return 0.5f * (u * u * ((s + 1f) * u + s) + 2f);
                }
            case Ease.InElastic: return InElastic(t, overshoot, period == 0f ? 0.3f : period);
            case Ease.OutElastic: return OutElastic(t, overshoot, period == 0f ? 0.3f : period);
            case Ease.InOutElastic:
                {
                    if (t <= 0f) return 0f;
                    if (t >= 1f) return 1f;
                    // The period applies to the doubled time passed to each half, so 0.45 here
                    // spans 0.225 of the whole tween.
                    var p = period == 0f ? 0.45f : period;
                    return t < 0.5f ? 0.5f * InElastic(2f * t, overshoot, p) : 0.5f + 0.5f * OutElastic(2f * t - 1f, overshoot, p);
                }
            // OutBounce flipped in both time and value.
            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce: return t < 0.5f ? 0.5f * (1f - OutBounce(1f - 2f * t)) : 0.5f * OutBounce(2f * t - 1f) + 0.5f;
            default:
                throw new ArgumentOutOfRangeException(nameof(ease), ease, "Unknown ease.");
        }
    }

    // The upper half of an InOut power ease: mirror of the In half.
    private static float HalfOut(float t, int power)
    {
        // u falls from 1 at t = 0.5 to 0 at t = 1. With power 3, t = 0.75 gives u = 0.5, p = 0.125
        // and a result of 0.9375.
        var u = -2f * t + 2f;
        var p = u;
        for (var i = 1; i < power; i++)
            p *= u;
        return 1f - p / 2f;
    }

    private static float InElastic(float t, float amplitude, float period)
    {
        // The decaying factor is still 2^-10 at the far end, never 0, so both ends are returned
        // exactly.
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        ElasticShape(ref amplitude, period, out var s);
        var u = t - 1f;
        return -(amplitude * MathF.Pow(2f, 10f * u) * MathF.Sin((u - s) * TwoPi / period));
    }

    private static float OutElastic(float t, float amplitude, float period)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        ElasticShape(ref amplitude, period, out var s);
        // ElasticShape picks s so that the sine term is -1 at t = 0, which makes the curve leave
        // from 0.
        return amplitude * MathF.Pow(2f, -10f * t) * MathF.Sin((t - s) * TwoPi / period) + 1f;
    }

    // An amplitude below 1 cannot reach the end value, so it is raised to 1 with a quarter-period phase.
    private static void ElasticShape(ref float amplitude, float period, out float phase)
    {
        if (amplitude < 1f)
        {
            amplitude = 1f;
            phase = period / 4f;
        }
        else
        {
            // Solves amplitude * sin(phase * TwoPi / period) = 1. Amplitude 1 gives period / 4,
            // matching the branch above; below 1, Asin would return NaN.
            phase = period / TwoPi * MathF.Asin(1f / amplitude);
        }
    }

    private static float OutBounce(float t)
    {
        // n is d squared, so the first parabola reaches exactly 1 at t = 1 / d.
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d)
            return n * t * t;
        if (t < 2f / d)
        {
            // Centres t on this arc's lowest point, where the value is 0.75. The arc's edges lie
            // 0.5 / d away and add 0.25, so it meets its neighbours at 1. Later arcs work alike,
            // dipping by 1/16 and 1/64.
            t -= 1.5f / d;
            return n * t * t + 0.75f;
        }
        if (t < 2.5f / d)
        {
            t -= 2.25f / d;
            return n * t * t + 0.9375f;
        }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
