/*
 * Paints the forest background: a fixed 18-unit sky and four tiles that repeat over the given
 * width. Build hands BiomeArt.Paint a painter for each layer; each opens a TileCanvas in world
 * units, draws from back to front and turns it into a sprite. Trees and bushes are drawn before
 * the FillBelow that covers their feet, pebbles and grass after it. Outlines are built from
 * periodic noise and whole sine waves, so tile edges meet. Seeded Random objects make a repaint at
 * the same width give the same picture.
 */
using System.Numerics;
using Quillorb.Engine.Rendering;
using static BiomeShading;

/// <summary>The forest: a warm evening sky, hazy far hills, wooded hills and a grass strip over dark soil.</summary>
internal static class ForestArt
{
    private static readonly Color s_deep = Color.FromHex("#2E6B3F");
    private static readonly Color s_light = Color.FromHex("#9BD36A");
    /// <summary>
    /// Serves both as the lowest sky stop and as the colour the hills are blended towards, so
    /// distant land melts into the sky; changing it shifts both together.
    /// </summary>
    private static readonly Color s_horizon = Color.FromHex("#FFF0C8");

    private static readonly (float, Color)[] s_sky =
    [
        (21f, Color.FromHex("#E8946A")),
        (17f, Color.FromHex("#F4B57E")),
        (13.5f, Color.FromHex("#FBD79C")),
        (10.5f, s_horizon),
    ];

    public static BiomeArt Build(float width)
    {
        // The first number of each row equals the bottom height that layer passes to its
        // TileCanvas (13, 7, 7, 4.5), as 4.5 does for the sky. ToSprite puts the pivot on that
        // bottom edge, so change both together.
        return BiomeArt.Paint(Sky, 4.5f,
            ("Clouds", () => Clouds(width), 13f, 0.25f, 10),
            ("Far Hills", () => FarHills(width), 7f, 0.6f, 20),
            ("Wooded Hills", () => WoodedHills(width), 7f, 1.1f, 30),
            ("Ground", () => Ground(width), 4.5f, 2f, 40));
    }

    private static Sprite Sky()
    {
        using var c = new TileCanvas(18f, 4.5f, 21f, 24f);
        c.FillBelow(_ => 21.5f, (_, y, _) => Stops(y, s_sky));
        // The sun sits low over the hills, left of centre where the menu looks.
        c.Glow(6.5f, 13.8f, 7.5f, Color.FromHex("#FFE2A0").WithAlpha(0.55f), 1.6f);
        c.Glow(6.5f, 13.8f, 2.6f, Color.FromHex("#FFF6D8").WithAlpha(0.8f), 1.4f);
        c.Circle(6.5f, 13.8f, 0.95f, Color.FromHex("#FFF8E4"));
        return c.ToSprite("forest sky");
    }

    private static Sprite Clouds(float width)
    {
        using var c = new TileCanvas(width, 13f, 21f, 32f);
        // Draws are taken from this generator in sequence, here and inside Cloud, so adding or
        // removing one changes the clouds that come after it.
        var rng = new Random(11);
        var x = 1f;
        while (x < width - 0.5f)
        {
            // Heights of 15.2 to 18.6 and widths of 1.6 to 3.8 keep the clouds inside the canvas:
            // a puff rises at most about 0.52 widths above y, so 18.6 + 2.0 = 20.6, under the top
            // of 21.
            var y = 15.2f + (float)rng.NextDouble() * 3.4f;
            var w = 1.6f + (float)rng.NextDouble() * 2.2f;
            Cloud(c, x, y, w, rng, Color.FromHex("#FFF7EA"), Color.FromHex("#F3C9A0"));
            x += w + 1.5f + (float)rng.NextDouble() * 3f;
        }
        // Baked into the texture: a see-through tile would double up where neighbouring tiles overlap.
        c.Painter.FadeVertical(0.92f, 0.92f);
        return c.ToSprite("forest clouds");
    }

    /// <summary>A flat-bottomed cumulus of overlapping puffs, lit from above.</summary>
    internal static void Cloud(TileCanvas c, float x, float y, float w, Random rng, Color top, Color under)
    {
        var paint = c.Vertical(top, under, y + w * 0.35f, y - 0.05f);
        c.Ellipse(x + w * 0.5f, y + w * 0.06f, w * 0.5f, w * 0.11f, paint);
        var puffs = 3 + rng.Next(3);
        for (var i = 0; i < puffs; i++)
        {
            // Centres of equal slices: three puffs give t = 1/6, 1/2 and 5/6. The sine below then
            // makes the middle one largest, 0.26 of the width against 0.20 at the sides, before
            // the random factor of 0.85 to 1.15.
            var t = (i + 0.5f) / puffs;
            var r = w * (0.14f + 0.12f * MathF.Sin(t * MathF.PI)) * (0.85f + 0.3f * (float)rng.NextDouble());
            c.Circle(x + w * (0.12f + 0.76f * t), y + r * 0.75f, r, paint);
        }
    }

    private static Sprite FarHills(float width)
    {
        using var c = new TileCanvas(width, 7f, 15.5f, 40f);
        var back = Color.Lerp(s_light, s_horizon, 0.62f);
        // The back ridge lies between about 11.6 and 13.7 and is painted first; the front one, at
        // about 10.7 to 12.0, then covers its lower part.
        c.FillBelow(x => 12.4f + 2.1f * (PeriodicNoise.OverTile(x, width, 3, 3, 5) - 0.4f),
            (x, y, d) => Mist(Color.Lerp(back, back.Darker(0.08f), Ramp(d, 0f, 1.8f)), y, 0.55f));
        var front = Color.Lerp(Color.FromHex("#7DBA5A"), s_horizon, 0.42f);
        c.FillBelow(x => 11.3f + 1.3f * (PeriodicNoise.OverTile(x, width, 5, 3, 9) - 0.45f),
            (x, y, d) => Mist(Color.Lerp(front.Lighter(0.06f), front.Darker(0.1f), Ramp(d, 0f, 1.4f)), y, 0.45f));
        return c.ToSprite("forest far hills");
    }

    private static Color Mist(Color c, float y, float strength) => Color.Lerp(c, s_horizon, Ramp(y, 11.4f, 10f) * strength);

    /// <summary>
    /// Two whole sine waves plus noise of period 8 make the line equal at x = 0 and x = width. The
    /// trees and the hill fill both read it, so trunks follow the ground.
    /// </summary>
    private static float HillTop(float x, float width) =>
        10.7f + 0.38f * MathF.Sin(x / width * MathF.Tau * 2f + 0.6f) + 0.5f * (PeriodicNoise.OverTile(x, width, 8, 2, 21) - 0.5f);

    private static Sprite WoodedHills(float width)
    {
        using var c = new TileCanvas(width, 7f, 13.5f, 48f);
        var rng = new Random(23);
        var pine = Color.Lerp(s_deep, s_horizon, 0.22f);
        var leaf = Color.Lerp(Color.FromHex("#3F8A45"), s_horizon, 0.18f);
        var x = 0.2f;
        while (x < width)
        {
            // Feet start 0.05 below the hill line, and the hill painted after this loop covers
            // them.
            var baseY = HillTop(x, width) - 0.05f;
            var h = 0.7f + (float)rng.NextDouble() * 0.9f;
            if (rng.NextDouble() < 0.6)
                Pine(c, x, baseY, h, pine);
            else
                RoundTree(c, x, baseY, h * 0.8f, leaf);
            // The step is usually 0.28 to 0.78, but in 15% of cases it can reach 1.88, which opens
            // a clearing.
            x += 0.28f + (float)rng.NextDouble() * (rng.NextDouble() < 0.15 ? 1.6f : 0.5f);
        }
        var hill = Color.FromHex("#66A84C");
        c.FillBelow(x => HillTop(x, width), (x, y, d) =>
        {
            var col = Color.Lerp(hill, Color.FromHex("#3F7F3A"), Ramp(d, 0f, 1.6f));
            col = d < 0.05f ? col.Lighter(0.18f) : col;
            return Color.Lerp(col, s_horizon, 0.12f + Ramp(y, 10.6f, 9.6f) * 0.3f);
        });
        return c.ToSprite("forest wooded hills");
    }

    /// <summary>A fir: three stacked tiers, lit on the sun's (left) side.</summary>
    internal static void Pine(TileCanvas c, float x, float baseY, float h, Color color)
    {
        var w = h * 0.42f;
        var paint = Paint.Horizontal(color.Lighter(0.12f), color.Darker(0.12f), c.X(x - w), c.X(x + w));
        for (var i = 0; i < 3; i++)
        {
            // Tiers overlap because each starts below the tip of the one under it: bases at 0,
            // 0.28h and 0.56h, tips at 0.5h, 0.73h and 0.96h.
            var tierBase = baseY + h * 0.28f * i;
            var tierW = w * (1f - 0.25f * i);
            var tierTop = tierBase + h * (0.5f - 0.05f * i);
            c.Polygon(x, [new Vector2(-tierW, tierBase), new Vector2(0f, tierTop), new Vector2(tierW, tierBase)], paint);
        }
    }

    /// <summary>A broadleaf tree: a trunk under three leafy balls.</summary>
    internal static void RoundTree(TileCanvas c, float x, float baseY, float h, Color color)
    {
        c.Rect(x - 0.04f, baseY, 0.08f, h * 0.5f, 0.02f, color.Darker(0.35f));
        var r = h * 0.3f;
        var paint = c.Vertical(color.Lighter(0.15f), color.Darker(0.15f), baseY + h, baseY + h * 0.3f);
        c.Circle(x - r * 0.6f, baseY + h * 0.55f, r * 0.85f, paint);
        c.Circle(x + r * 0.6f, baseY + h * 0.58f, r * 0.8f, paint);
        c.Circle(x, baseY + h * 0.75f, r, paint);
    }

    private static Sprite Ground(float width)
    {
        using var c = new TileCanvas(width, 4.5f, 11f, 64f);
        var rng = new Random(37);
        // Bushes along the back edge of the path, behind the walkers' feet.
        for (var x = 0.4f; x < width; x += 1.2f + (float)rng.NextDouble() * 2.4f)
        {
            // The lower parts dip under height 10 and are hidden by the soil painted later. The
            // largest bush, s = 0.47, tops out at 10 + 1.9s = 10.89, within the canvas top of 11.
            var s = 0.25f + (float)rng.NextDouble() * 0.22f;
            var col = Color.Lerp(s_deep, s_light, 0.15f + (float)rng.NextDouble() * 0.2f);
            var paint = c.Vertical(col.Lighter(0.2f), col.Darker(0.15f), 10f + s * 2f, 10f);
            c.Circle(x - s * 0.8f, 10f + s * 0.5f, s * 0.8f, paint);
            c.Circle(x + s * 0.7f, 10f + s * 0.45f, s * 0.75f, paint);
            c.Circle(x, 10f + s * 0.9f, s, paint);
        }

        var soilTop = Color.FromHex("#6E4B33");
        var soilLow = Color.FromHex("#3E2C2A");
        c.FillBelow(x => 10f + 0.02f * MathF.Sin(x / width * MathF.Tau * 5f), (x, y, d) =>
        {
            var edge = 0.55f + 0.1f * PeriodicNoise.OverTile(x, width, 24, 2, 41);
            var grain = PeriodicNoise.Grain(x, y, width, 0.35f, 43) - 0.5f;
            Color col;
            // Bands by depth, tested from the surface down. With edge = 0.6, a depth of 0.03 is
            // the lit rim, 0.3 is grass, 0.63 is the dark line under the turf and 1.0 is soil.
            if (d < 0.06f)
                col = s_light;
            else if (d < edge)
                col = Color.Lerp(Color.FromHex("#6DB34F"), Color.FromHex("#3F8843"), Ramp(d, 0.06f, edge));
            else if (d < edge + 0.07f)
                col = s_deep.Darker(0.2f);
            else
            {
                col = Color.Lerp(soilTop, soilLow, Ramp(d, edge, 3.2f));
                // Faint strata so the soil reads as layered earth.
                col = col.Lighter(0.05f * MathF.Max(0f, MathF.Sin(y * 5.1f + 2f * PeriodicNoise.OverTile(x, width, 6, 2, 45))));
            }
            col = grain > 0 ? col.Lighter(grain * 0.12f) : col.Darker(-grain * 0.12f);
            return IntoBoard(col, y);
        });

        // Pebbles in the soil.
        for (var i = 0; i < 26; i++)
        {
            var x = (float)rng.NextDouble() * width;
            // Centres between 6.6 and 9.2 stay in the soil, since the grass and its dark line end
            // at most about 0.72 below the surface.
            var y = 6.6f + (float)rng.NextDouble() * 2.6f;
            var r = 0.05f + (float)rng.NextDouble() * 0.09f;
            var col = IntoBoard(Color.FromHex("#8A7462"), y);
            c.Ellipse(x, y, r * 1.4f, r, c.Vertical(col.Lighter(0.15f), col.Darker(0.25f), y + r, y - r));
        }

        // Grass tufts and a few flowers along the edge.
        for (var x = 0.1f; x < width; x += 0.18f + (float)rng.NextDouble() * 0.45f)
        {
            var blades = 2 + rng.Next(3);
            var col = rng.NextDouble() < 0.5 ? s_light : Color.FromHex("#6DB34F");
            for (var b = 0; b < blades; b++)
            {
                var bx = x + (b - blades * 0.5f) * 0.05f;
                var h = 0.1f + (float)rng.NextDouble() * 0.16f;
                var lean = ((float)rng.NextDouble() - 0.5f) * 0.12f;
                // Roots at 9.97 lie just under the lowest surface height, 9.98, so no gap shows
                // beneath a blade.
                c.Polygon(bx, [new Vector2(-0.025f, 9.97f), new Vector2(lean, 10f + h), new Vector2(0.025f, 9.97f)], col);
            }
            if (rng.NextDouble() < 0.12)
            {
                var petal = rng.NextDouble() < 0.5 ? Color.FromHex("#FFD36B") : Color.FromHex("#FF9EC0");
                // The stem ends at 10.15, behind the petal circle, whose lower edge is at 10.125.
                c.Rect(x - 0.008f, 9.98f, 0.016f, 0.17f, 0f, Color.FromHex("#4E9A45"));
                c.Circle(x, 10.17f, 0.045f, petal);
                c.Circle(x, 10.17f, 0.018f, Color.FromHex("#FFF4C8"));
            }
        }
        return c.ToSprite("forest ground");
    }
}
