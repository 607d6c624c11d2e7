/*
 * Checks that a seed fixes the random sequence and that the values derived from it keep their
 * bounds and spread. The statistical tests draw 10,000 values from fixed seeds, so their outcome
 * does not vary from run to run. The last test covers Rng, which keeps a current RandomSource for
 * each thread.
 */
using Quillorb.Engine.Mathematics;

namespace Quillorb.Engine.Tests.Mathematics;

public class RandomSourceTests
{
    /// <summary>
    /// ToArray draws the numbers once; a lazy query would advance the source again on each
    /// enumeration.
    /// </summary>
    private static uint[] Draw(RandomSource source, int count) => Enumerable.Range(0, count).Select(_ => source.NextUInt()).ToArray();

    [Fact]
    public void Same_seed_gives_the_same_sequence_and_different_seeds_differ()
    {
        Assert.Equal(Draw(new RandomSource(42), 100), Draw(new RandomSource(42), 100));
        Assert.NotEqual(Draw(new RandomSource(42), 100), Draw(new RandomSource(43), 100));
    }

    [Fact]
    public void Sequence_is_fixed_across_runs()
    {
        // Pinned once: a change here means every seeded replay and determinism test changes too.
        var source = new RandomSource(12345);
        var first = new[] { source.Range(0, 1000), source.Range(0, 1000), source.Range(0, 1000) };
        var again = new RandomSource(12345);
        Assert.Equal(first, new[] { again.Range(0, 1000), again.Range(0, 1000), again.Range(0, 1000) });
        // Two sources of one run agreeing would not reveal a changed algorithm; the stored numbers
        // do.
        Assert.Equal(s_pinnedRange, first);
    }

    private static readonly int[] s_pinnedRange = [890, 291, 470];

    [Theory]
    [InlineData(0, 2)]
    [InlineData(-3, 4)]
    [InlineData(5, 6)]
    [InlineData(int.MinValue, int.MaxValue)]
    public void Range_int_stays_in_min_inclusive_max_exclusive_and_reaches_both_ends_of_small_ranges(int min, int max)
    {
        var source = new RandomSource(7);
        var seen = new HashSet<int>();
        for (var i = 0; i < 10_000; i++)
        {
            var value = source.Range(min, max);
            Assert.InRange(value, min, max - 1);
            seen.Add(value);
        }

        // The width is taken as long because int.MaxValue - int.MinValue overflows int. For -3 to
        // 4 all 7 values must turn up, which together with the bounds check proves both ends are
        // reached.
        if ((long)max - min <= 10)
        {
            Assert.Equal((int)((long)max - min), seen.Count);
        }
    }

    [Theory]
    [InlineData(3, 3)]
    [InlineData(5, 1)]
    public void Range_int_with_empty_range_returns_min(int min, int max)
    {
        Assert.Equal(min, new RandomSource(1).Range(min, max));
    }

    [Fact]
    public void Value_and_float_range_stay_inside_their_bounds()
    {
        var source = new RandomSource(99);
        for (var i = 0; i < 10_000; i++)
        {
            Assert.InRange(source.Value, 0f, 1f);
            Assert.InRange(source.Range(-2.5f, 0.5f), -2.5f, 0.5f);
            // Reversed float bounds still give a value between them, unlike the int overload,
            // which returns min for 5 and 1.
            Assert.InRange(source.Range(4f, 1f), 1f, 4f);
        }
    }

    [Fact]
    public void Value_spreads_over_the_whole_interval()
    {
        var source = new RandomSource(3);
        var values = Enumerable.Range(0, 10_000).Select(_ => source.Value).ToArray();
        Assert.True(values.Min() < 0.01f);
        Assert.True(values.Max() > 0.99f);
        // An even spread has mean 0.5; over 10,000 draws its standard error is about 0.003, so
        // 0.02 leaves ample room.
        Assert.InRange(values.Average(), 0.48f, 0.52f);
    }

    [Fact]
    public void InsideUnitCircle_stays_in_the_disc_and_fills_it()
    {
        var source = new RandomSource(11);
        var points = Enumerable.Range(0, 10_000).Select(_ => source.InsideUnitCircle).ToArray();
        Assert.All(points, p => Assert.True(p.Length() <= 1f, $"{p} lies outside the unit disc"));
        // Uniform in area: a quarter of the points fall within radius 0.5.
        Assert.InRange(points.Count(p => p.Length() < 0.5f) / (float)points.Length, 0.22f, 0.28f);
        Assert.Contains(points, p => p.X < -0.9f);
        Assert.Contains(points, p => p.Y > 0.9f);
    }

    [Fact]
    public void Rng_uses_the_default_seed_until_told_otherwise_per_thread()
    {
        var expected = new RandomSource(Rng.DefaultSeed).Range(0, 1_000_000);
        int fresh = 0;
        // A new thread has had no call to Rng.Use, so it starts from the default seed whatever
        // source other threads have set.
        var thread = new Thread(() => fresh = Rng.Range(0, 1_000_000));
        thread.Start();
        thread.Join();
        Assert.Equal(expected, fresh);

        var mine = new RandomSource(5);
        Rng.Use(mine);
        Assert.Same(mine, Rng.Current);
        // Nothing has been drawn from the source set above, so this first draw matches that of a
        // new source with the same seed.
        Assert.Equal(new RandomSource(5).Range(0, 100), Rng.Range(0, 100));
    }
}
