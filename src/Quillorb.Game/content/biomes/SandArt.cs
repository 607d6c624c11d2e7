/*
 * Paints the desert background: an 18-unit sky and four tiles that repeat over the given width.
 * Build gives BiomeArt.Paint a painter for each layer, and each draws on its own TileCanvas from
 * back to front. MesaTop and DuneTop give the skyline height at x and close up at the tile edge.
 * Cacti, rocks and shrubs go in before the fill that buries their feet, pebbles after it. Seeded
 * Random objects keep the picture the same for the same width.
 */
using System.Numerics;
using Quillorb.Engine.Rendering;
using static BiomeShading;

/// <summary>The desert: a pale sky with a white sun, hazy terracotta mesas, rolling ochre dunes and layered sandstone.</summary>
internal static class SandArt
{
    private static readonly Color s_ochre = Color.FromHex("#D9A35B");
    private static readonly Color s_terracotta = Color.FromHex("#B35C38");
    private static readonly Color s_horizon = Color.FromHex("#FFF1D6");

    private static readonly (float, Color)[] s_sky =
    [
        (21f, Color.FromHex("#9FD0E2")),
        (16f, Color.FromHex("#C8E6EC")),
        (12.6f, Color.FromHex("#EEF1E0")),
        (10.4f, s_horizon),
    ];

    // Mesas of the far layer: centre, half width of the top, height above the plain, side steepness.
    private static readonly (float X, float Half, float Height, float Side)[] s_mesas =
    [
        (1.8f, 1.1f, 2.9f, 0.45f),
        (4.6f, 0.5f, 2.4f, 0.3f),
        (8.9f, 1.7f, 2.4f, 0.6f),
        (12.6f, 0.7f, 3.3f, 0.35f),
        (14.6f, 0.35f, 1.8f, 0.25f),
    ];

    public static BiomeArt Build(float width)
    {
        // The first number of each row must stay equal to the bottom of that layer's canvas,
        // because the sprite's pivot lies on that edge.
        return BiomeArt.Paint(Sky, 4.5f,
            ("Wisps", () => Wisps(width), 13f, 0.2f, 10),
            ("Mesas", () => Mesas(width), 7f, 0.5f, 20),
            ("Dunes", () => Dunes(width), 7f, 1.1f, 30),
            ("Sand", () => Ground(width), 4.5f, 2f, 40));
    }

    private static Sprite Sky()
    {
        using var c = new TileCanvas(18f, 4.5f, 21f, 24f);
        c.FillBelow(_ => 21.5f, (_, y, _) => Stops(y, s_sky));
        c.Glow(11.2f, 17.6f, 6.5f, Color.FromHex("#FFF6D2").WithAlpha(0.6f), 1.5f);
        c.Glow(11.2f, 17.6f, 1.8f, Color.FromHex("#FFFDF2").WithAlpha(0.9f), 1.3f);
        c.Circle(11.2f, 17.6f, 0.62f, Color.FromHex("#FFFEF8"));
        return c.ToSprite("sand sky");
    }

    private static Sprite Wisps(float width)
    {
        using var c = new TileCanvas(width, 13f, 21f, 32f);
        var rng = new Random(3);
        for (var x = 1.2f; x < width - 1f; x += 3.5f + (float)rng.NextDouble() * 4f)
        {
            var y = 15.5f + (float)rng.NextDouble() * 3.8f;
            var w = 2f + (float)rng.NextDouble() * 2.5f;
            var paint = c.Vertical(Color.FromHex("#FFFFFF"), Color.FromHex("#F1EEE4"), y + 0.1f, y - 0.1f);
            c.Ellipse(x + w * 0.5f, y, w * 0.5f, 0.07f, paint);
            c.Ellipse(x + w * 0.35f, y + 0.1f, w * 0.28f, 0.06f, paint);
        }
        // Applied after the last wisp, since it acts on the pixels painted so far; equal values at
        // top and bottom thin the whole texture evenly.
        c.Painter.FadeVertical(0.6f, 0.6f);
        return c.ToSprite("sand wisps");
    }

    /// <summary>
    /// Returns the highest of the noisy plain (10.4 to 10.9) and the mesa profiles at x, so
    /// neighbouring mesas merge into one outline.
    /// </summary>
    private static float MesaTop(float x, float width)
    {
        var y = 10.4f + 0.5f * PeriodicNoise.OverTile(x, width, 6, 2, 13);
        foreach (var m in s_mesas)
        {
            var dx = MathF.Abs(x - m.X);
            // Takes the shorter way round the tile, so a mesa near one edge also rises past the
            // other: at width 16, x = 0.2 lies 1.6 from the centre 14.6, not 14.4. This needs the
            // centres to lie within the tile.
            dx = MathF.Min(dx, width - dx);
            // t is 1 over the cap and 0 beyond Half + Side. For the first mesa at dx = 1.325, t =
            // (1.55 - 1.325) / 0.45 = 0.5.
            var t = Math.Clamp((m.Half + m.Side - dx) / m.Side, 0f, 1f);
            // Steep cliffs under a flat cap, with a scree slope at the foot.
            var profile = t * t * (3f - 2f * t);
            // The foot slope has its full 0.22 where the cliff ends, at Half + Side, and runs out
            // at Half + 2.6 Side. In the maximum below, the cliff takes over once profile passes
            // about 0.28.
            var scree = Math.Clamp((m.Half + m.Side * 2.6f - dx) / (m.Side * 1.6f), 0f, 1f) * 0.22f;
            y = MathF.Max(y, 10.4f + m.Height * MathF.Max(profile, scree * profile + scree));
        }
        return y;
    }

    private static Sprite Mesas(float width)
    {
        using var c = new TileCanvas(width, 7f, 15.5f, 40f);
        var rock = Color.Lerp(s_terracotta, s_horizon, 0.5f);
        c.FillBelow(x => MesaTop(x, width), (x, y, d) =>
        {
            // The bands depend on height, not on depth below the outline, so beds line up from
            // mesa to mesa; the noise only makes them wave.
            var band = 0.5f + 0.5f * MathF.Sin(y * 7f + 1.5f * PeriodicNoise.OverTile(x, width, 8, 2, 17));
            var col = Color.Lerp(rock.Lighter(0.08f), rock.Darker(0.08f), band);
            col = d < 0.06f ? col.Lighter(0.15f) : col;
            return Color.Lerp(col, s_horizon, Ramp(y, 12f, 10.2f) * 0.5f);
        });
        return c.ToSprite("sand mesas");
    }

    /// <summary>
    /// Cacti, fill and slope shading all read this line, which stays between about 10.2 and 11.5.
    /// Three whole waves plus noise of period 4 make it meet itself at the tile edge.
    /// </summary>
    private static float DuneTop(float x, float width) =>
        10.85f + 0.6f * (PeriodicNoise.OverTile(x, width, 4, 3, 23) - 0.5f) + 0.35f * MathF.Sin(x / width * MathF.Tau * 3f + 0.8f);

    private static Sprite Dunes(float width)
    {
        using var c = new TileCanvas(width, 7f, 13f, 48f);
        var rng = new Random(19);
        var cactus = Color.Lerp(Color.FromHex("#6F8A4A"), s_horizon, 0.25f);
        for (var i = 0; i < 4; i++)
        {
            var x = 1.5f + i * 3.9f + (float)rng.NextDouble() * 1.5f;
            // Rooted 0.08 under the dune line, so the dune fill that follows hides the foot.
            Cactus(c, x, DuneTop(x, width) - 0.08f, 0.6f + (float)rng.NextDouble() * 0.45f, cactus);
        }
        var lit = Color.FromHex("#EDC27C");
        var shade = Color.FromHex("#C4873F");
        c.FillBelow(x => DuneTop(x, width), (x, y, d) =>
        {
            // Slopes facing the sun (to the right) are brighter.
            var slope = (DuneTop(x + 0.05f, width) - DuneTop(x - 0.05f, width)) / 0.1f;
            // A level line gives a mix of 0.55. A slope of +0.5, rising to the right, reaches the
            // full lit colour and about -0.61 the full shade; the clamp holds steeper slopes
            // there.
            var col = Color.Lerp(shade, lit, Math.Clamp(0.55f + slope * 0.9f, 0f, 1f));
            col = Color.Lerp(col, s_ochre.Darker(0.1f), Ramp(d, 0.2f, 1.6f));
            return Color.Lerp(col, s_horizon, 0.14f + Ramp(y, 10.8f, 9.8f) * 0.25f);
        });
        return c.ToSprite("sand dunes");
    }

    private static void Cactus(TileCanvas c, float x, float baseY, float h, Color color)
    {
        var paint = Paint.Horizontal(color.Darker(0.12f), color.Lighter(0.12f), c.X(x - 0.08f), c.X(x + 0.08f));
        c.Rect(x - 0.07f, baseY, 0.14f, h, 0.07f, paint);
        c.Rect(x - 0.28f, baseY + h * 0.35f, 0.2f, 0.09f, 0.045f, paint);
        c.Rect(x - 0.28f, baseY + h * 0.35f, 0.09f, h * 0.4f, 0.045f, paint);
        c.Rect(x + 0.07f, baseY + h * 0.5f, 0.18f, 0.09f, 0.045f, paint);
        c.Rect(x + 0.16f, baseY + h * 0.5f, 0.09f, h * 0.3f, 0.045f, paint);
    }

    private static Sprite Ground(float width)
    {
        using var c = new TileCanvas(width, 4.5f, 11f, 64f);
        var rng = new Random(41);
        // Rocks half sunk in the sand, behind the walkers' feet.
        for (var x = 0.8f; x < width; x += 1.6f + (float)rng.NextDouble() * 3f)
        {
            var r = 0.12f + (float)rng.NextDouble() * 0.16f;
            var col = Color.Lerp(s_terracotta, s_ochre, (float)rng.NextDouble() * 0.4f);
            // Centred on height 10, so the sand fill that follows covers the lower half.
            c.Ellipse(x, 10f, r * 1.5f, r, c.Vertical(col.Lighter(0.2f), col.Darker(0.25f), 10f + r, 10f - r * 0.2f));
            if (rng.NextDouble() < 0.5)
                Shrub(c, x + r * 2f + 0.2f, rng);
        }

        var sandTop = Color.FromHex("#E2AE62");
        var sandLow = Color.FromHex("#CF9650");
        c.FillBelow(x => 10f + 0.02f * MathF.Sin(x / width * MathF.Tau * 4f), (x, y, d) =>
        {
            var grain = PeriodicNoise.Grain(x, y, width, 0.25f, 47) - 0.5f;
            var edge = 0.75f + 0.15f * PeriodicNoise.OverTile(x, width, 10, 2, 49);
            Color col;
            if (d < 0.05f)
                col = Color.FromHex("#F5D391");
            else if (d < edge)
            {
                col = Color.Lerp(sandTop, sandLow, Ramp(d, 0.05f, edge));
                // Wind ripples.
                var ripple = MathF.Sin(d * 38f + 3f * PeriodicNoise.OverTile(x, width, 12, 2, 51));
                // The 0.82 threshold keeps only the crests, about a fifth of each wave; crests lie
                // about 0.17 apart in depth.
                col = ripple > 0.82f ? col.Lighter(0.12f) : col;
            }
            else
            {
                // Sandstone strata with wavy bed lines.
                var bed = (d - edge) * 2.1f + 0.6f * PeriodicNoise.OverTile(x, width, 5, 2, 53);
                // bed is not negative here, because the depth is at least edge and the noise at
                // least 0, so k is 0, 1 or 2. Each bed is about 1 / 2.1 = 0.48 thick. At 1.0 below
                // edge with noise 0.5, bed = 2.4 and k = 2.
                var k = (int)MathF.Floor(bed) % 3;
                col = k switch
                {
                    0 => s_terracotta,
                    1 => Color.FromHex("#C9774A"),
                    _ => Color.FromHex("#9A4B2E"),
                };
                col = bed - MathF.Floor(bed) < 0.06f ? col.Lighter(0.18f) : col;
                col = col.Darker(Ramp(d, edge, 4f) * 0.35f);
            }
            col = grain > 0 ? col.Lighter(grain * 0.1f) : col.Darker(-grain * 0.1f);
            return IntoBoard(col, y);
        });

        for (var i = 0; i < 22; i++)
        {
            var x = (float)rng.NextDouble() * width;
            var y = 6.4f + (float)rng.NextDouble() * 2.6f;
            var r = 0.04f + (float)rng.NextDouble() * 0.07f;
            var col = IntoBoard(Color.FromHex("#E0A27A"), y);
            c.Ellipse(x, y, r * 1.4f, r, c.Vertical(col.Lighter(0.2f), col.Darker(0.2f), y + r, y - r));
        }
        return c.ToSprite("sand ground");
    }

    private static void Shrub(TileCanvas c, float x, Random rng)
    {
        var col = Color.FromHex("#8A6A3E");
        for (var i = 0; i < 6; i++)
        {
            // Six twigs fan out from 27 to 153 degrees in steps of about 25, so none points down.
            var a = MathF.PI * (0.15f + 0.7f * i / 5f);
            var len = 0.18f + (float)rng.NextDouble() * 0.12f;
            // The length is drawn outside the lambda, so the copies across the tile edge are
            // identical. The sine is added in world height, before c.Y flips it into pixel rows.
            c.Wrapped(x, px => c.Painter.Line(new Vector2(px, c.Y(9.98f)), new Vector2(px + c.L(MathF.Cos(a) * len), c.Y(9.98f + MathF.Sin(a) * len)), 2f, col));
        }
    }
}
