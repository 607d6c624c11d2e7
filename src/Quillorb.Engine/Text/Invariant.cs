using System.Globalization;

namespace Quillorb.Engine.Text;

/// <summary>Culture-proof formatting and parsing: numbers always use '.' and no grouping, whatever the machine.</summary>
public static class Invariant
{
    private const int CachedWholeNumbers = 10_000;
    private static readonly string?[] s_wholeNumbers = new string?[CachedWholeNumbers];

    /// <summary>
    /// <paramref name="value"/> as the invariant culture writes it (as <c>Format("{0}", value)</c> does); the
    /// texts of 0 to 9999 are made once and kept, so a counter or price shown frame after frame costs nothing.
    /// </summary>
    public static string Whole(int value)
    {
        if ((uint)value >= CachedWholeNumbers)
            return value.ToString(CultureInfo.InvariantCulture);
        return s_wholeNumbers[value] ??= value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Makes the kept texts of 0 to <paramref name="upTo"/> now (those up to 9999), so a counter running
    /// through them later takes them instead of making each the first time it shows it.
    /// </summary>
    public static void KeepWholesUpTo(int upTo)
    {
        var last = Math.Min(upTo, CachedWholeNumbers - 1);
        for (var i = 0; i <= last; i++)
            s_wholeNumbers[i] ??= i.ToString(CultureInfo.InvariantCulture);
    }

    // Recent float values and their whole-number texts; a slot holds one value and its text together, so
    // engines on other threads read whole ones.
    private sealed class RoundedText(int bits, string text)
    {
        internal readonly int Bits = bits;
        internal readonly string Text = text;
    }

    private const int RoundedSlotBits = 10;
    private static readonly RoundedText?[] s_rounded = new RoundedText?[1 << RoundedSlotBits];

    /// <summary>
    /// <paramref name="value"/> rounded to a whole number as the invariant culture writes it (as
    /// <c>ToString("0")</c> does); a value written lately is looked up, not formatted again, so numbers that
    /// repeat (health shown at every hit) cost nothing.
    /// </summary>
    public static string Whole(float value)
    {
        var bits = BitConverter.SingleToInt32Bits(value);
        // Health after fractional damage is a new float nearly every hit: a small positive one takes a kept
        // whole-number text. The format rounds to 7 digits first, then halves away from zero, so a value
        // within a hair of a half (2.4999998 reads "3") is written by the format into a buffer on the stack
        // and read back, but not an exact half (half damage leaves many); negative ones keep "-0".
        if (bits >= 0 && value < CachedWholeNumbers - 1)
        {
            var fraction = value - MathF.Floor(value);
            if (MathF.Abs(fraction - 0.5f) > 0.001f)
                return Whole((int)MathF.Round(value, MidpointRounding.AwayFromZero));
            if (fraction == 0.5f)
                return Whole((int)value + 1);
            Span<char> written = stackalloc char[16];
            if (value.TryFormat(written, out var length, "0", CultureInfo.InvariantCulture)
                && int.TryParse(written[..length], NumberStyles.None, CultureInfo.InvariantCulture, out var whole))
                return Whole(whole);
        }
        var slot = (int)(unchecked((uint)bits * 2654435769u) >> (32 - RoundedSlotBits));
        if (s_rounded[slot] is { } known && known.Bits == bits)
            return known.Text;
        var text = value.ToString("0", CultureInfo.InvariantCulture);
        s_rounded[slot] = new RoundedText(bits, text);
        return text;
    }

    /// <summary><see cref="string.Format(IFormatProvider, string, object[])"/> with the invariant culture.</summary>
    public static string Format(string format, params object?[] args)
    {
        ArgumentNullException.ThrowIfNull(format);
        return string.Format(CultureInfo.InvariantCulture, format, args);
    }

    /// <summary>Parses a float written with '.' as decimal separator; false and 0 when it is not a number.</summary>
    public static bool TryParseFloat(string? text, out float value)
    {
        if (text is not null && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value))
        {
            return true;
        }

        value = 0f;
        return false;
    }

    /// <summary>Parses a float written with '.' as decimal separator; 0 when it is not a number.</summary>
    public static float ParseFloat(string? text) => TryParseFloat(text, out var value) ? value : 0f;
}
