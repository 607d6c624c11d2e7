using System.Globalization;

namespace Quillorb.Engine.Text;

/// <summary>Culture-proof formatting and parsing: numbers always use '.' and no grouping, whatever the machine.</summary>
public static class Invariant
{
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
