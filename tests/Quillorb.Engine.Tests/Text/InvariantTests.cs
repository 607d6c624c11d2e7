using System.Globalization;
using Quillorb.Engine.Text;

namespace Quillorb.Engine.Tests.Text;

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
        Assert.Equal(value is >= 0 and < 10000, ReferenceEquals(Invariant.Whole(value), Invariant.Whole(value)));
    }
}
