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
