/*
 * Checks number formatting and parsing that must not depend on the machine's culture, and the kept
 * strings behind Invariant.Whole. The plain .NET format with the invariant culture serves as the
 * reference, so the looked-up texts must agree with it character by character. Other tests compare
 * object identity or allocated bytes to show that texts of whole numbers from 0 to 9999 are reused
 * instead of built again.
 */
using System.Globalization;
using Quillorb.Engine.Text;

namespace Quillorb.Engine.Tests.Text;

[Collection(CountedAloneCollection.Name)]
public class InvariantTests
{
    [Fact]
    public void Format_uses_a_dot_and_no_grouping_whatever_the_current_culture()
    {
        Assert.Equal("1.5 / 1234567", Invariant.Format("{0} / {1}", 1.5, 1234567));
    }

    [Theory]
    [InlineData("1.25", true, 1.25f)]
    [InlineData("-3", true, -3f)]
    [InlineData("2e3", true, 2000f)]
    [InlineData("1,25", false, 0f)]
    [InlineData("", false, 0f)]
    [InlineData(null, false, 0f)]
    [InlineData("abc", false, 0f)]
    public void TryParseFloat_accepts_invariant_numbers_only(string? text, bool ok, float expected)
    {
        Assert.Equal(ok, Invariant.TryParseFloat(text, out var value));
        // A refused text leaves 0 in the out value, and ParseFloat returns that same 0 instead of
        // throwing.
        Assert.Equal(expected, value);
        Assert.Equal(expected, Invariant.ParseFloat(text));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(9999)]
    [InlineData(10000)]
    [InlineData(1234567)]
    [InlineData(-1)]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    public void Whole_writes_what_format_writes_and_keeps_the_text_of_small_numbers(int value)
    {
        Assert.Equal(string.Format(CultureInfo.InvariantCulture, "{0}", value), Invariant.Whole(value));
        // Two calls return the same string object from 0 to 9999; 10000 and negative values build
        // a new one.
        Assert.Equal(value is >= 0 and < 10000, ReferenceEquals(Invariant.Whole(value), Invariant.Whole(value)));
    }

    [Fact]
    public void A_float_reads_as_the_plain_whole_number_format_for_every_kind_of_value_formatted_or_looked_up()
    {
        string Plain(float v) => v.ToString("0", CultureInfo.InvariantCulture);
        var values = new List<float> { 0f, -0f, 0.49999997f, 0.5f, 1.5f, 2.5f, 2.4999998f, 4095.4f, 4095.5f, 4096f, 1e7f, -0.3f, -2.5f, float.NaN, float.PositiveInfinity,
            1234.4996f, 1234.5004f, 999.99994f, 9997.5f, 9998.4999f, 9998.5f, 9998.6f, 9999.4f, 9999.5f, 4194303.5f };
        // Seeded, so a failure repeats. The range below runs past 10,000 to cover both sides of
        // the limit for kept texts.
        var random = new Random(7);
        for (var i = 0; i < 200_000; i++)
            values.Add((float)(random.NextDouble() * 10_500.0));
        for (var i = 0; i < 5000; i++)
            values.Add(i * 0.5f);
        foreach (var v in values.Concat(values)) // the second time from the slots
            Assert.True(Plain(v) == Invariant.Whole(v), $"{v:R}: {Plain(v)} vs {Invariant.Whole(v)}");
    }

    [Fact]
    public void Fractional_health_values_take_kept_texts_and_allocate_nothing()
    {
        // Builds the texts first, so the count below sees lookups alone; 100 is included because
        // 99.5 and above round up to it.
        for (var k = 0; k <= 100; k++)
            Invariant.Whole(k);
        // Whole numbers plus fractions clear of a half (those near one are left to the format), and exact halves.
        var values = new float[3000];
        var random = new Random(3);
        for (var i = 0; i < values.Length; i++)
            values[i] = random.Next(100) + (i % 3 == 2 ? 0.5f : (float)(random.NextDouble() * 0.45 + (i % 3 == 0 ? 0.0 : 0.53)));
        var before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var v in values)
            Invariant.Whole(v);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Theory]
    [InlineData(2.4999998f)]
    [InlineData(7.499998f)]
    [InlineData(7.500001f)]
    [InlineData(31.499998f)]
    [InlineData(4.5000014f)]
    [InlineData(0.49999997f)]
    [InlineData(9997.4999f)]
    public void A_float_within_a_hair_of_a_half_reads_as_the_format_and_takes_the_kept_text(float value)
    {
        // The format decides which way a value this near a half goes, and the result must be the
        // very string object kept for that integer.
        var plain = value.ToString("0", CultureInfo.InvariantCulture);
        var text = Invariant.Whole(value);
        Assert.Equal(plain, text);
        Assert.Same(Invariant.Whole(int.Parse(plain, CultureInfo.InvariantCulture)), text);
    }
}
