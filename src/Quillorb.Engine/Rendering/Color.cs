using System.Globalization;

namespace Quillorb.Engine.Rendering;

/// <summary>A linear RGBA colour with components in [0, 1] (values outside are kept; tweens may overshoot).</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static Color White => new(1f, 1f, 1f, 1f);
    public static Color Black => new(0f, 0f, 0f, 1f);
    public static Color Clear => new(0f, 0f, 0f, 0f);
    public static Color Red => new(1f, 0f, 0f, 1f);
    public static Color Green => new(0f, 1f, 0f, 1f);
    public static Color Blue => new(0f, 0f, 1f, 1f);
    public static Color Yellow => new(1f, 0.92f, 0.016f, 1f);
    public static Color Gray => new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA" (the # is optional).</summary>
    public static Color FromHex(string hex)
    {
        ArgumentNullException.ThrowIfNull(hex);
        var s = hex.StartsWith('#') ? hex[1..] : hex;
        if (s.Length is not (6 or 8) || !uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v))
            throw new FormatException($"\"{hex}\" is not a colour; expected #RRGGBB or #RRGGBBAA.");
        if (s.Length == 6)
            v = (v << 8) | 0xFF;
        return new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
    }

    /// <summary>"#RRGGBBAA".</summary>
    public string ToHex() => string.Create(CultureInfo.InvariantCulture, $"#{To8(R):X2}{To8(G):X2}{To8(B):X2}{To8(A):X2}");

    /// <summary>The same colour with another alpha.</summary>
    public Color WithAlpha(float alpha) => this with { A = alpha };

    /// <summary>The colour moved toward black by <paramref name="amount"/> (0..1), alpha kept.</summary>
    public Color Darker(float amount) => new(R * (1f - amount), G * (1f - amount), B * (1f - amount), A);

    /// <summary>The colour moved toward white by <paramref name="amount"/> (0..1), alpha kept.</summary>
    public Color Lighter(float amount) => new(R + (1f - R) * amount, G + (1f - G) * amount, B + (1f - B) * amount, A);

    /// <summary>Linear interpolation, unclamped.</summary>
    public static Color LerpUnclamped(Color a, Color b, float t) => new(
        a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    /// <summary>Linear interpolation with t clamped to [0, 1].</summary>
    public static Color Lerp(Color a, Color b, float t) => LerpUnclamped(a, b, Math.Clamp(t, 0f, 1f));

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    public static Color operator *(Color a, float k) => new(a.R * k, a.G * k, a.B * k, a.A * k);

    /// <summary>Components as bytes 0..255 (clamped).</summary>
    public (byte R, byte G, byte B, byte A) ToBytes() => ((byte)To8(R), (byte)To8(G), (byte)To8(B), (byte)To8(A));

    private static int To8(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
