using Quillorb.Engine.Rendering;

/// <summary>Shared colour rules of the backgrounds: sky gradients by height, haze, the fade into the board.</summary>
internal static class BiomeShading
{
    /// <summary>The board's navy, which every ground strip fades into at its foot.</summary>
    public static readonly Color BoardNavy = Color.FromHex("#1B2340");

    /// <summary>Colour of a gradient given by (world y, colour) stops from high to low.</summary>
    public static Color Stops(float y, ReadOnlySpan<(float Y, Color C)> stops)
    {
        if (y >= stops[0].Y)
            return stops[0].C;
        for (var i = 1; i < stops.Length; i++)
        {
            if (y >= stops[i].Y)
            {
                var t = (stops[i - 1].Y - y) / (stops[i - 1].Y - stops[i].Y);
                return Color.Lerp(stops[i - 1].C, stops[i].C, Smooth(t));
            }
        }
        return stops[^1].C;
    }

    public static float Smooth(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>0 at <paramref name="from"/>, 1 at <paramref name="to"/>, smooth in between.</summary>
    public static float Ramp(float v, float from, float to) => Smooth((v - from) / (to - from));

    /// <summary>Ground colours darken into the board's navy over the lowest units of the strip.</summary>
    public static Color IntoBoard(Color c, float y, float fadeTop = 7.2f, float fadeBottom = 4.6f) =>
        Color.Lerp(c, BoardNavy, Ramp(y, fadeTop, fadeBottom));
}
