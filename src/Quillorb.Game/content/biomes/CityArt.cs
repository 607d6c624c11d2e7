/*
 * Paints the still sky and four scrolling layers of the City biome and hands them to
 * BiomeArt.Paint, which calls the layer painters from the street back to the clouds and the sky
 * last. Each painter opens its own TileCanvas, draws from back to front in world units, and makes
 * its sprite before the canvas is disposed. The painters that scatter things use a Random with a
 * fixed seed, so their layout repeats; adding, removing or reordering one draw changes everything
 * placed after it in that painter. The painters share only the readonly colours below.
 */
using System.Numerics;
using Quillorb.Engine.Rendering;
using static BiomeShading;

/// <summary>The city at dusk: an indigo-to-amber sky, a hazy far skyline, lit slate blocks and a street with lamps.</summary>
internal static class CityArt
{
    private static readonly Color s_slate = Color.FromHex("#3C4A5C");
    private static readonly Color s_window = Color.FromHex("#FFD36B");
    private static readonly Color s_glow = Color.FromHex("#F39A6E");

    /// <summary>
    /// Stops needs these from high y to low. At y 12.6, halfway between 13.6 and 11.6, it returns
    /// an even mix of those two colours. Keep this field below s_glow: static fields are set in
    /// textual order, so above it the entry would hold an unset colour.
    /// </summary>
    private static readonly (float, Color)[] s_sky =
    [
        (21f, Color.FromHex("#1E2447")),
        (16.5f, Color.FromHex("#463E72")),
        (13.6f, Color.FromHex("#9E5C82")),
        (11.6f, s_glow),
        (10f, Color.FromHex("#FFC58A")),
    ];

    public static BiomeArt Build(float width)
    {
        // The y in each entry must equal the bottom given to that painter's TileCanvas, or the
        // finished tile is placed too high or too low. Speed and draw order rise together, so
        // nearer layers pass faster and cover the farther ones.
        return BiomeArt.Paint(Sky, 4.5f,
            ("Clouds", () => Clouds(width), 13f, 0.2f, 10),
            ("Far Skyline", () => FarSkyline(width), 7f, 0.5f, 20),
            ("Skyline", () => Skyline(width), 7f, 1.1f, 30),
            ("Street", () => Street(width), 4.5f, 2f, 40));
    }

    private static Sprite Sky()
    {
        // The sky doesn't scroll, so it has its own width of 18 instead of the tile width.
        using var c = new TileCanvas(18f, 4.5f, 21f, 24f);
        c.FillBelow(_ => 21.5f, (_, y, _) => Stops(y, s_sky));
        var rng = new Random(5);
        for (var i = 0; i < 70; i++)
        {
            var y = 15f + (float)rng.NextDouble() * 6f;
            // Stars fade out towards the horizon: the ramp gives 0 at y 15, 0.5 at 17 and 1 from
            // 19 up, and the random factor then scales it by 0.35 to 0.95.
            var a = Ramp(y, 15f, 19f) * (0.35f + 0.6f * (float)rng.NextDouble());
            c.Circle((float)rng.NextDouble() * 18f, y, 0.025f + (float)rng.NextDouble() * 0.035f, Color.FromHex("#FFF4DA").WithAlpha(a));
        }
        c.Glow(5.2f, 17.4f, 2.4f, Color.FromHex("#FFE9C4").WithAlpha(0.35f), 1.8f);
        c.Circle(5.2f, 17.4f, 0.5f, Color.FromHex("#FFF1D0"));
        return c.ToSprite("city sky");
    }

    private static Sprite Clouds(float width)
    {
        using var c = new TileCanvas(width, 13f, 21f, 32f);
        var rng = new Random(17);
        for (var x = 0.8f; x < width - 0.5f; x += 2.5f + (float)rng.NextDouble() * 3.5f)
        {
            var y = 14.4f + (float)rng.NextDouble() * 4.2f;
            var w = 1.8f + (float)rng.NextDouble() * 2.8f;
            // Low clouds take the warm colour and high ones the mauve, with an even mix at y 16.5.
            // The gradient below puts this colour on the underside, as if lit from the horizon.
            var lit = Color.Lerp(Color.FromHex("#F4A58A"), Color.FromHex("#B77AA0"), Ramp(y, 14.5f, 18.5f));
            var paint = c.Vertical(Color.FromHex("#6E5488"), lit, y + 0.22f, y - 0.12f);
            c.Ellipse(x + w * 0.5f, y, w * 0.5f, 0.11f, paint);
            c.Ellipse(x + w * 0.62f, y + 0.09f, w * 0.3f, 0.1f, paint);
        }
        c.Painter.FadeVertical(0.8f, 0.8f);
        return c.ToSprite("city clouds");
    }

    private static Sprite FarSkyline(float width)
    {
        using var c = new TileCanvas(width, 7f, 16f, 40f);
        var rng = new Random(29);
        var body = Color.Lerp(s_slate, Color.FromHex("#A56A8C"), 0.55f);
        for (var x = 0f; x < width; x += 0.5f + (float)rng.NextDouble() * 0.9f)
        {
            var w = 0.6f + (float)rng.NextDouble() * 0.8f;
            var top = 11.6f + (float)rng.NextDouble() * 3.2f;
            var paint = c.Vertical(body.Lighter(0.06f), Color.Lerp(body, s_glow, 0.45f), top, 10f);
            // The foot at y 8 lies behind the street, whose surface is at y 10, so no gap shows
            // under the buildings.
            c.Rect(x, 8f, w, top - 8f, 0f, paint);
            // Tops range from 11.6 to 14.8, so about a quarter of the buildings get a mast.
            if (top > 14f)
                c.Rect(x + w * 0.5f - 0.02f, top, 0.04f, 0.5f, 0f, paint);
            for (var wy = top - 0.3f; wy > 10.2f; wy -= 0.32f)
            {
                for (var wx = x + 0.12f; wx < x + w - 0.16f; wx += 0.22f)
                {
                    // One draw is spent per window slot, lit or not, so a change to the window
                    // spacing also moves the buildings that follow.
                    if (rng.NextDouble() < 0.16)
                        c.Rect(wx, wy, 0.08f, 0.12f, 0f, s_window.WithAlpha(0.38f));
                }
            }
        }
        return c.ToSprite("city far skyline");
    }

    private static Sprite Skyline(float width)
    {
        using var c = new TileCanvas(width, 7f, 14.5f, 48f);
        var rng = new Random(31);
        var dark = Color.FromHex("#27303E");
        var x = 0f;
        while (x < width)
        {
            var w = 1.1f + (float)rng.NextDouble() * 1.2f;
            var top = 11.2f + (float)rng.NextDouble() * 2.5f;
            var tint = (float)rng.NextDouble() * 0.12f;
            var bodyTop = s_slate.Lighter(0.12f + tint);
            var bodyLow = s_slate.Darker(0.25f);
            c.Rect(x, 8f, w, top - 8f, 0f, c.Vertical(bodyTop, Color.Lerp(bodyLow, s_glow, 0.12f), top, 9.5f));
            // Sky light catching the roof edge.
            c.Rect(x, top - 0.05f, w, 0.05f, 0f, Color.FromHex("#8C86B0"));
            c.Rect(x - 0.04f, top - 0.16f, w + 0.08f, 0.08f, 0.02f, s_slate.Darker(0.1f));
            // A draw of 3 matches no case and leaves the roof bare. The tank case spends one more
            // random draw than the others.
            switch (rng.Next(4))
            {
                case 0:
                    WaterTank(c, x + w * (0.25f + 0.4f * (float)rng.NextDouble()), top);
                    break;
                case 1:
                    c.Rect(x + w * 0.2f, top, w * 0.45f, 0.35f, 0f, bodyTop.Darker(0.05f));
                    c.Rect(x + w * 0.2f, top + 0.3f, w * 0.45f, 0.05f, 0f, Color.FromHex("#8C86B0"));
                    break;
                case 2:
                    c.Rect(x + w * 0.7f, top, 0.04f, 0.7f, 0f, bodyTop);
                    c.Circle(x + w * 0.7f + 0.02f, top + 0.72f, 0.045f, Color.FromHex("#FF6B5E"));
                    break;
            }
            // Each column is a 0.34 cell with a 0.16 pane inset by 0.09, and the margin centres
            // the group. A block 1.1 wide gets (int)(0.9 / 0.34) = 2 columns and a margin of 0.30,
            // which leaves 0.30 free at both sides.
            var columns = Math.Max(1, (int)((w - 0.2f) / 0.34f));
            var margin = (w - columns * 0.34f) * 0.5f + 0.09f;
            for (var wy = top - 0.45f; wy > 9.9f; wy -= 0.42f)
            {
                for (var i = 0; i < columns; i++)
                {
                    var wx = x + margin + i * 0.34f;
                    if (rng.NextDouble() < 0.42)
                    {
                        c.Glow(wx + 0.08f, wy + 0.11f, 0.28f, s_window.WithAlpha(0.25f), 2f);
                        c.Rect(wx, wy, 0.16f, 0.22f, 0.02f, c.Vertical(s_window.Lighter(0.3f), s_window, wy + 0.22f, wy));
                    }
                    else
                    {
                        c.Rect(wx, wy, 0.16f, 0.22f, 0.02f, dark);
                    }
                }
            }
            // Stepping past the full width plus 0.05 to 0.35 keeps these blocks from overlapping,
            // unlike the far skyline, where the step can be smaller than the building.
            x += w + 0.05f + (float)rng.NextDouble() * 0.3f;
        }
        return c.ToSprite("city skyline");
    }

    /// <summary>
    /// Here x is the centre of the left leg and roof the y the legs stand on. The polygon's points
    /// are relative to x but absolute in y. The lid starts 0.02 below the barrel's top, so no seam
    /// shows.
    /// </summary>
    private static void WaterTank(TileCanvas c, float x, float roof)
    {
        var wood = Color.FromHex("#5A4A52");
        c.Rect(x - 0.02f, roof, 0.04f, 0.2f, 0f, wood.Darker(0.3f));
        c.Rect(x + 0.34f, roof, 0.04f, 0.2f, 0f, wood.Darker(0.3f));
        c.Rect(x - 0.04f, roof + 0.2f, 0.46f, 0.42f, 0.04f, c.Vertical(wood.Lighter(0.15f), wood, roof + 0.62f, roof + 0.2f));
        c.Polygon(x, [new Vector2(-0.07f, roof + 0.6f), new Vector2(0.18f, roof + 0.82f), new Vector2(0.45f, roof + 0.6f)], wood.Darker(0.15f));
    }

    private static Sprite Street(float width)
    {
        using var c = new TileCanvas(width, 4.5f, 13.5f, 64f);
        // The lamps, bench and hydrant come before the ground so that its fill covers their feet,
        // which start at y 9.95. Lamps half a tile apart (3.5 and 11.5 at width 16) stay evenly
        // spaced across the tile seam.
        for (var lamp = 0; lamp < 2; lamp++)
            Lamp(c, 3.5f + lamp * width * 0.5f);
        Bench(c, 7.6f);
        Hydrant(c, 14.2f);

        // The bands are chosen by d, the depth under the y 10 surface: a bright edge, the
        // pavement, the kerb's top and face, then the road from 0.68 down.
        c.FillBelow(_ => 10f, (x, y, d) =>
        {
            var grain = PeriodicNoise.Grain(x, y, width, 0.3f, 7) - 0.5f;
            Color col;
            if (d < 0.04f)
                col = Color.FromHex("#A2ADBE");
            else if (d < 0.46f)
            {
                col = Color.Lerp(Color.FromHex("#6A778D"), Color.FromHex("#58647A"), Ramp(d, 0.04f, 0.46f));
                if ((x % 1.25f) < 0.025f)
                    col = col.Darker(0.25f);
            }
            else if (d < 0.5f)
                col = Color.FromHex("#8994A6");
            else if (d < 0.68f)
                col = Color.FromHex("#3A4556");
            else
            {
                col = Color.Lerp(Color.FromHex("#343D4E"), Color.FromHex("#262D3C"), Ramp(d, 0.68f, 3f));
                // Dashed centre line of the road.
                if (y < 8.14f && y > 7.98f && (x % 2f) < 1.1f)
                    col = Color.Lerp(col, Color.FromHex("#E9C46A"), 0.7f);
            }
            // Centred on 0.5, the grain lightens above it and darkens below; the minus sign keeps
            // the amount given to Darker positive.
            col = grain > 0 ? col.Lighter(grain * 0.1f) : col.Darker(-grain * 0.1f);
            // Fading last takes the grain and markings along: colours are untouched from y 7.2 up,
            // half navy at 5.9 and fully navy from 4.6 down.
            return IntoBoard(col, y);
        });

        // Pools of lamplight on the pavement.
        for (var lamp = 0; lamp < 2; lamp++)
            c.Ellipse(3.5f + lamp * width * 0.5f + 0.35f, 9.78f, 1.1f, 0.2f, Paint.Radial(s_window.WithAlpha(0.3f), s_window.WithAlpha(0f), new Vector2(c.X(3.85f + lamp * width * 0.5f), c.Y(9.78f)), c.L(1.1f)));
        return c.ToSprite("city street");
    }

    /// <summary>
    /// Here x is the post's centre, and the bulb hangs at x + 0.38. The pools of light in Street
    /// repeat the lamp positions with their own numbers, so move both together. Paint.Horizontal
    /// takes canvas coordinates, hence c.X.
    /// </summary>
    private static void Lamp(TileCanvas c, float x)
    {
        var iron = Color.FromHex("#232A36");
        c.Glow(x + 0.38f, 12.55f, 1.4f, s_window.WithAlpha(0.45f), 2.2f);
        c.Rect(x - 0.05f, 9.95f, 0.1f, 2.7f, 0.03f, Paint.Horizontal(iron.Lighter(0.25f), iron, c.X(x - 0.05f), c.X(x + 0.05f)));
        c.Rect(x - 0.1f, 9.95f, 0.2f, 0.18f, 0.04f, iron);
        c.Rect(x, 12.62f, 0.42f, 0.06f, 0.03f, iron);
        c.Polygon(x, [new Vector2(0.22f, 12.66f), new Vector2(0.38f, 12.76f), new Vector2(0.54f, 12.66f)], iron);
        c.Ellipse(x + 0.38f, 12.6f, 0.11f, 0.07f, Color.FromHex("#FFF1B8"));
    }

    /// <summary>
    /// Here x is the left end; the legs stand 0.1 in from both ends and reach y 10.23, into the
    /// seat plank.
    /// </summary>
    private static void Bench(TileCanvas c, float x)
    {
        var wood = Color.FromHex("#6B4E45");
        var iron = Color.FromHex("#232A36");
        c.Rect(x + 0.1f, 9.95f, 0.05f, 0.28f, 0f, iron);
        c.Rect(x + 0.95f, 9.95f, 0.05f, 0.28f, 0f, iron);
        c.Rect(x, 10.2f, 1.1f, 0.07f, 0.02f, wood);
        c.Rect(x, 10.36f, 1.1f, 0.07f, 0.02f, wood.Lighter(0.08f));
        c.Rect(x, 10.5f, 1.1f, 0.07f, 0.02f, wood.Lighter(0.12f));
    }

    /// <summary>
    /// Here x is the centre. The cap's circle reaches down to y 10.23, overlapping the body, which
    /// ends at 10.31.
    /// </summary>
    private static void Hydrant(TileCanvas c, float x)
    {
        var red = Color.FromHex("#C8453E");
        c.Rect(x - 0.1f, 9.95f, 0.2f, 0.36f, 0.05f, Paint.Horizontal(red.Lighter(0.2f), red.Darker(0.2f), c.X(x - 0.1f), c.X(x + 0.1f)));
        c.Rect(x - 0.15f, 10.12f, 0.3f, 0.07f, 0.03f, red.Darker(0.1f));
        c.Circle(x, 10.33f, 0.1f, red);
    }
}
