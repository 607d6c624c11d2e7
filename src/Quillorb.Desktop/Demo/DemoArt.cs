using Quillorb.Engine.Rendering;

namespace Quillorb.Desktop.Demo;

/// <summary>Textures for the demo, drawn by code with soft (anti-aliased) edges.</summary>
internal static class DemoArt
{
    /// <summary>A disc with a darker rim and a light top-left highlight.</summary>
    public static Texture Ball(int diameter, Color body, Color rim)
    {
        var t = new Texture(diameter, diameter, name: "ball");
        var r = diameter / 2f;
        var rimWidth = MathF.Max(2f, diameter * 0.07f);
        for (var y = 0; y < diameter; y++)
        {
            for (var x = 0; x < diameter; x++)
            {
                var dx = x + 0.5f - r;
                var dy = y + 0.5f - r;
                var d = MathF.Sqrt(dx * dx + dy * dy);
                var coverage = Math.Clamp(r - d, 0f, 1f);
                if (coverage <= 0f)
                    continue;
                var c = d > r - rimWidth ? rim : body;
                // Light from the upper left, a gentle vertical shade.
                var hx = dx + r * 0.35f;
                var hy = dy + r * 0.35f;
                var highlight = Math.Clamp(1f - MathF.Sqrt(hx * hx + hy * hy) / (r * 0.45f), 0f, 1f) * 0.45f;
                c = Color.Lerp(c, new Color(1f, 1f, 0.96f, 1f), d > r - rimWidth ? 0f : highlight);
                c = Color.Lerp(c, rim, Math.Clamp(dy / r, 0f, 1f) * 0.25f);
                Put(t, x, y, c.WithAlpha(coverage));
            }
        }
        return t;
    }

    /// <summary>A rounded box filled with a vertical gradient (top to bottom) and a 1 px lighter top edge.</summary>
    public static Texture Panel(int width, int height, int radius, Color top, Color bottom, Color edge)
    {
        var t = new Texture(width, height, name: "panel");
        for (var y = 0; y < height; y++)
        {
            var c = Color.Lerp(top, bottom, y / (float)(height - 1));
            for (var x = 0; x < width; x++)
            {
                var coverage = RoundedCoverage(x, y, width, height, radius);
                if (coverage <= 0f)
                    continue;
                var px = y < 3 ? Color.Lerp(c, edge, 0.6f) : c;
                Put(t, x, y, px.WithAlpha(coverage * top.A));
            }
        }
        return t;
    }

    /// <summary>A full-field background: a vertical gradient darkened towards the corners.</summary>
    public static Texture Backdrop(int width, int height, Color top, Color bottom)
    {
        var t = new Texture(width, height, name: "backdrop");
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var c = Color.Lerp(top, bottom, y / (float)(height - 1));
                var vx = x / (float)(width - 1) - 0.5f;
                var vy = y / (float)(height - 1) - 0.5f;
                var vignette = Math.Clamp((vx * vx + vy * vy) * 1.6f, 0f, 0.45f);
                Put(t, x, y, Color.Lerp(c, new Color(0.03f, 0.04f, 0.08f, 1f), vignette));
            }
        }
        return t;
    }

    /// <summary>A five-pointed star, for the outline and dissolve showcase.</summary>
    public static Texture Star(int size, Color fill)
    {
        var t = new Texture(size, size, name: "star");
        var c = size / 2f;
        const int samples = 3;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var hits = 0;
                for (var sy = 0; sy < samples; sy++)
                {
                    for (var sx = 0; sx < samples; sx++)
                    {
                        var px = x + (sx + 0.5f) / samples - c;
                        var py = c - (y + (sy + 0.5f) / samples);
                        if (InStar(px / (c * 0.92f), py / (c * 0.92f)))
                            hits++;
                    }
                }
                if (hits == 0)
                    continue;
                var shade = Color.Lerp(fill, new Color(1f, 1f, 1f, 1f), Math.Clamp(0.3f - y / (float)size * 0.5f, 0f, 0.3f));
                Put(t, x, y, shade.WithAlpha(hits / (float)(samples * samples)));
            }
        }
        return t;
    }

    private static bool InStar(float x, float y)
    {
        // Point in the ten-cornered polygon: outer points at radius 1, inner corners at 0.45.
        var inside = false;
        for (int i = 0, j = 9; i < 10; j = i++)
        {
            var (xi, yi) = StarCorner(i);
            var (xj, yj) = StarCorner(j);
            if ((yi > y) != (yj > y) && x < (xj - xi) * (y - yi) / (yj - yi) + xi)
                inside = !inside;
        }
        return inside;
    }

    private static (float X, float Y) StarCorner(int i)
    {
        var radius = i % 2 == 0 ? 1f : 0.45f;
        var angle = MathF.PI / 2f + i * MathF.PI / 5f;
        return (radius * MathF.Cos(angle), radius * MathF.Sin(angle));
    }

    private static float RoundedCoverage(int x, int y, int w, int h, int r)
    {
        var cx = Math.Clamp(x + 0.5f, r, w - r);
        var cy = Math.Clamp(y + 0.5f, r, h - r);
        var dx = x + 0.5f - cx;
        var dy = y + 0.5f - cy;
        return Math.Clamp(r + 0.5f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
    }

    private static void Put(Texture t, int x, int y, Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        var i = (y * t.Width + x) * 4;
        t.Pixels[i] = r;
        t.Pixels[i + 1] = g;
        t.Pixels[i + 2] = b;
        t.Pixels[i + 3] = a;
    }
}
