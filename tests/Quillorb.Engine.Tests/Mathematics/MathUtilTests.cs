/*
 * Pins the edge behaviour of the MathUtil helpers with small tables: values outside a range,
 * reversed or empty ranges, and rounding.
 */
using Quillorb.Engine.Mathematics;

namespace Quillorb.Engine.Tests.Mathematics;

public class MathUtilTests
{
    [Theory]
    [InlineData(5f, 0f, 10f, 5f)]
    [InlineData(-1f, 0f, 10f, 0f)]
    [InlineData(11f, 0f, 10f, 10f)]
    public void Clamp_limits_to_the_range(float value, float min, float max, float expected)
    {
        Assert.Equal(expected, MathUtil.Clamp(value, min, max));
        Assert.Equal((int)expected, MathUtil.Clamp((int)value, (int)min, (int)max));
    }

    [Theory]
    [InlineData(0.25f, 2.5f, 2.5f)]
    [InlineData(1.5f, 10f, 15f)]
    [InlineData(-0.5f, 0f, -5f)]
    public void Lerp_clamps_t_and_LerpUnclamped_extrapolates(float t, float clamped, float unclamped)
    {
        Assert.Equal(clamped, MathUtil.Lerp(0f, 10f, t));
        Assert.Equal(unclamped, MathUtil.LerpUnclamped(0f, 10f, t));
    }

    /// <summary>
    /// A reversed range works too: (12 - 20) / (10 - 20) = 0.8. 30 would give 2 and is clamped to
    /// 1, and equal ends give 0 instead of dividing by zero.
    /// </summary>
    [Theory]
    [InlineData(10f, 20f, 15f, 0.5f)]
    [InlineData(10f, 20f, 30f, 1f)]
    [InlineData(20f, 10f, 12f, 0.8f)]
    [InlineData(3f, 3f, 3f, 0f)]
    public void InverseLerp_finds_t(float a, float b, float value, float expected)
    {
        Assert.Equal(expected, MathUtil.InverseLerp(a, b, value), 5);
    }

    [Theory]
    [InlineData(0f, 10f, 3f, 3f)]
    [InlineData(9f, 10f, 3f, 10f)]
    [InlineData(0f, -10f, 4f, -4f)]
    public void MoveTowards_never_overshoots(float current, float target, float maxDelta, float expected)
    {
        Assert.Equal(expected, MathUtil.MoveTowards(current, target, maxDelta));
    }

    /// <summary>
    /// Repeat(-1, 3) is 2, where the % operator would give -1. PingPong climbs to 3 and back over a
    /// period of 6, so 4 gives 2; at 3 it peaks while Repeat is already back at 0.
    /// </summary>
    [Theory]
    [InlineData(7f, 3f, 1f, 1f)]
    [InlineData(-1f, 3f, 2f, 1f)]
    [InlineData(3f, 3f, 0f, 3f)]
    [InlineData(4f, 3f, 1f, 2f)]
    public void Repeat_and_PingPong_wrap(float t, float length, float repeat, float pingPong)
    {
        Assert.Equal(repeat, MathUtil.Repeat(t, length), 5);
        Assert.Equal(pingPong, MathUtil.PingPong(t, length), 5);
    }

    [Fact]
    public void Approximately_tolerates_rounding_only()
    {
        Assert.True(MathUtil.Approximately(0.1f + 0.2f, 0.3f));
        // Floats near 1000000 lie 0.0625 apart, so this is the very next one: the tolerance has to
        // grow with the values.
        Assert.True(MathUtil.Approximately(1000000f, 1000000.06f));
        Assert.False(MathUtil.Approximately(1f, 1.001f));
        Assert.Equal(180f, MathF.PI * MathUtil.Rad2Deg, 4);
        Assert.Equal(MathF.PI, 180f * MathUtil.Deg2Rad, 6);
    }
}
