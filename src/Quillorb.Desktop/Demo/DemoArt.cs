/*
 * Paints sprites in memory: each method sizes a Painter canvas from its arguments, fills shapes on
 * it and ends with ToSprite. Later fills cover earlier ones, so the order is rim, then a smaller
 * face that leaves the rim showing, then highlights. World art turns units into pixels through
 * PixelsPerUnit, while Box by default, Ring, Disc and Check work in pixels at one pixel per unit.
 * The methods share only the fixed colours and the Darker and Lighter helpers, and each call
 * paints a new sprite. Pixel y grows downwards, so smaller values are nearer the top.
 */
using System.Numerics;
using Quillorb.Engine.Rendering;

namespace Quillorb.Desktop.Demo;

/// <summary>The demo's sprites, painted by code at start-up (world art at 100 pixels per unit).</summary>
internal static class DemoArt
{
    public const float PixelsPerUnit = 100f;

    /// <summary>
    /// Navy and NavyLight also colour the backdrop, and Navy the eyes in Head, so a change to them
    /// shows there too.
    /// </summary>
    public static readonly Color Navy = Color.FromHex("#1B2340");
    public static readonly Color NavyLight = Color.FromHex("#2A3560");
    public static readonly Color Ivory = Color.FromHex("#F2E6C9");
    public static readonly Color Glow = Color.FromHex("#FFD75E");
    public static readonly Color Brass = Color.FromHex("#E9B949");
    public static readonly Color Cyan = Color.FromHex("#38D6F2");
    public static readonly Color Orange = Color.FromHex("#FF7A2E");
    public static readonly Color Violet = Color.FromHex("#A06BFF");
    public static readonly Color Green = Color.FromHex("#5BE37D");
    public static readonly Color Magenta = Color.FromHex("#FF4FA3");
    public static readonly Color Teal = Color.FromHex("#2BC4A8");
    public static readonly Color Panel = Color.FromHex("#26304F");
    public static readonly Color Button = Color.FromHex("#4CC266");
    public static readonly Color Text = Color.FromHex("#E8ECF8");
    public static readonly Color Muted = Color.FromHex("#8C96B8");

    /// <summary>
    /// Used by Ball, Box and Disc; the ground shadow in Shadow has its own colour.
    /// </summary>
    private static readonly Color s_shadow = new(0.02f, 0.03f, 0.08f, 0.55f);

    /// <summary>
    /// The target takes the alpha of c, so only the colour moves and translucent input stays as
    /// translucent. White darkened by 0.5 gets a red of 0.52, halfway from 1 to 0.04.
    /// </summary>
    public static Color Darker(Color c, float by) => Color.Lerp(c, new Color(0.04f, 0.05f, 0.1f, c.A), by);

    public static Color Lighter(Color c, float by) => Color.Lerp(c, new Color(1f, 1f, 0.97f, c.A), by);

    /// <summary>The whole field: a navy gradient with a faint vignette (drawn small, stretched by scale).</summary>
    public static Sprite Backdrop()
    {
        // At 10 pixels per unit this covers 10.8 by 19.2 units, with a hundredth of the pixels
        // that PixelsPerUnit would need.
        const int w = 108, h = 192;
        var p = new Painter(w, h);
        p.FillRoundedRect(0, 0, w, h, 0, Paint.Vertical(NavyLight, Navy, 0, h));
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                // Offsets from the centre run from -0.5 to 0.5 on both axes, whatever the aspect,
                // with 0.5 added to sample pixel centres. The dark blend is 0 in the middle, about
                // 0.375 at the middle of an edge, and would reach 0.75 in a corner but is capped
                // at 0.4.
                var vx = (x + 0.5f) / w - 0.5f;
                var vy = (y + 0.5f) / h - 0.5f;
                p.Blend(x, y, new Color(0.02f, 0.03f, 0.07f, 1f), Math.Clamp((vx * vx + vy * vy) * 1.5f, 0f, 0.4f));
            }
        }
        return p.ToSprite(10f, name: "backdrop");
    }

    /// <summary>A shaded disc with a darker rim, a highlight and a soft shadow below-right.</summary>
    public static Sprite Ball(float radiusUnits, Color body, string name)
    {
        var r = radiusUnits * PixelsPerUnit;
        // The margin leaves room for the shadow. A radius of 0.25 units gives r = 25, pad = 11, a
        // canvas of 72 and a centre of 36; the shadow's offset of 3 and softness of 4.5 fit in the
        // 11.
        var pad = MathF.Ceiling(r * 0.35f) + 2;
        var size = (int)MathF.Ceiling(2 * (r + pad));
        var c = size / 2f;
        var disc = new Painter(size, size);
        disc.FillCircle(c, c, r, Darker(body, 0.35f));
        // The rim is 12% of the radius but at least 2 pixels, so small balls keep a visible edge.
        // The gradient starts up and to the left, near the highlight drawn next, so both suggest
        // the same light.
        disc.FillCircle(c, c, r - MathF.Max(2f, r * 0.12f), Paint.Radial(Lighter(body, 0.35f), body, new Vector2(c - r * 0.3f, c - r * 0.35f), r * 1.1f));
        disc.FillCircle(c - r * 0.32f, c - r * 0.36f, r * 0.22f, Lighter(body, 0.8f).WithAlpha(0.8f));
        // Comes last so that the finished ball casts the shadow.
        disc.DropShadow(2, 3, r * 0.18f, s_shadow);
        return disc.ToSprite(PixelsPerUnit, name: name);
    }

    /// <summary>A soft round spark for particles (white, tinted by the effect).</summary>
    public static Sprite Spark()
    {
        const int s = 32;
        var p = new Painter(s, s);
        p.RadialGlow(s / 2f, s / 2f, s / 2f, new Color(1f, 1f, 1f, 1f), 1.6f);
        p.FillCircle(s / 2f, s / 2f, s * 0.18f, new Color(1f, 1f, 1f, 1f));
        // Dividing by 0.3 makes the 32 pixels span 0.3 world units.
        return p.ToSprite(s / 0.3f, name: "spark");
    }

    /// <summary>A faceted gem (for the dissolve showcase).</summary>
    public static Sprite Gem(float widthUnits, Color body)
    {
        var w = (int)(widthUnits * PixelsPerUnit);
        var h = (int)(w * 1.1f);
        var p = new Painter(w + 16, h + 16);
        float x0 = 8, y0 = 8;
        var top = y0 + h * 0.3f;
        // Maps fractions of the gem's box to pixels inside the 8-pixel margin: for w = 50 and h =
        // 55, P(0.5, 1) is (33, 63), the bottom tip.
        Vector2 P(float fx, float fy) => new(x0 + fx * w, y0 + fy * h);
        p.FillPolygon([P(0.25f, 0f), P(0.75f, 0f), P(1f, 0.3f), P(0.5f, 1f), P(0f, 0.3f)], Darker(body, 0.4f));
        p.FillPolygon([P(0.28f, 0.04f), P(0.72f, 0.04f), P(0.94f, 0.3f), P(0.5f, 0.92f), P(0.06f, 0.3f)], Paint.Vertical(Lighter(body, 0.3f), Darker(body, 0.15f), y0, y0 + h));
        // The two translucent facets reuse corners of the face and share the edge from (0.06, 0.3)
        // to (0.36, 0.3), so they meet without a gap. Move a shared point in every polygon that
        // has it, and keep the line at 0.3 with them.
        p.FillPolygon([P(0.28f, 0.04f), P(0.5f, 0.04f), P(0.36f, 0.3f), P(0.06f, 0.3f)], Lighter(body, 0.55f).WithAlpha(0.8f));
        p.FillPolygon([P(0.06f, 0.3f), P(0.36f, 0.3f), P(0.5f, 0.92f)], Lighter(body, 0.15f).WithAlpha(0.6f));
        p.Line(new Vector2(x0 + w * 0.06f, top), new Vector2(x0 + w * 0.94f, top), 2f, Lighter(body, 0.6f).WithAlpha(0.7f));
        return p.ToSprite(PixelsPerUnit, name: "gem");
    }

    /// <summary>A five-pointed star with a rim (for the outline showcase).</summary>
    public static Sprite Star(float radiusUnits, Color body)
    {
        var r = radiusUnits * PixelsPerUnit;
        var size = (int)MathF.Ceiling(2 * r + 12);
        var c = size / 2f;
        var p = new Painter(size, size);
        p.FillStar(c, c, 5, r, r * 0.48f, Darker(body, 0.35f));
        // Tips shrink by 5 pixels and notches by 4, which leaves the rim: r = 50 has radii 50 and
        // 24 outside, 45 and 20 inside. The radius must exceed about 8.4 pixels for the inner
        // notch to stay positive.
        p.FillStar(c, c, 5, r - 5, r * 0.48f - 4, Paint.Vertical(Lighter(body, 0.35f), body, c - r, c + r));
        return p.ToSprite(PixelsPerUnit, name: "star");
    }

    /// <summary>A rounded box with a vertical gradient, a darker rim and a lighter top edge, drawn at its final pixel size.</summary>
    public static Sprite Box(int width, int height, float radius, Color top, Color bottom, Color rim, float ppu = 1f, bool shadow = false)
    {
        // The margin is added on each side, so the sprite is larger than the box asked for: 100 by
        // 40 gives 104 by 44, or 124 by 64 with a shadow.
        var pad = shadow ? 12 : 2;
        var p = new Painter(width + 2 * pad, height + 2 * pad);
        p.FillRoundedRect(pad, pad, width, height, radius, rim);
        // The corner radius shrinks with the 3-pixel inset to keep the rim even round the corners,
        // and stops at 0 for square boxes.
        p.FillRoundedRect(pad + 3, pad + 3, width - 6, height - 6, MathF.Max(0f, radius - 3), Paint.Vertical(top, bottom, pad, pad + height));
        // Scaled by the alpha of top, so the highlight fades along with a translucent box.
        p.FillRoundedRect(pad + 6, pad + 4, width - 12, 3, 1.5f, Lighter(top, 0.35f).WithAlpha(0.6f * top.A));
        if (shadow)
            p.DropShadow(0, 5, 8f, s_shadow);
        return p.ToSprite(ppu, name: "box");
    }

    /// <summary>A ring of the given outer and inner radius (pixels), white, tinted where used.</summary>
    public static Sprite Ring(int outer, int inner)
    {
        var size = outer * 2 + 4;
        var c = size / 2f;
        var p = new Painter(size, size);
        // A stroke is centred on its radius, so the middle radius and the difference as width fill
        // the band exactly: 20 and 14 give radius 17 and width 6.
        p.StrokeCircle(c, c, (outer + inner) / 2f, outer - inner, new Color(1f, 1f, 1f, 1f));
        return p.ToSprite(1f, name: "ring");
    }

    /// <summary>A filled disc of the given radius (pixels), white.</summary>
    public static Sprite Disc(int radius, bool shadow = false)
    {
        // The shadow needs 4 pixels of offset and 5 of softness, which the margin of 10 holds.
        var pad = shadow ? 10 : 2;
        var size = radius * 2 + pad * 2;
        var c = size / 2f;
        var p = new Painter(size, size);
        p.FillCircle(c, c, radius, new Color(1f, 1f, 1f, 1f));
        if (shadow)
            p.DropShadow(0, 4, 5f, s_shadow);
        return p.ToSprite(1f, name: "disc");
    }

    /// <summary>A tick mark for the toggle, white.</summary>
    public static Sprite Check(int size)
    {
        var p = new Painter(size, size);
        var w = size * 0.14f;
        // Both strokes use the point (0.42, 0.74), which joins them into one tick; a size of 50
        // puts it at (21, 37) with strokes 7 wide.
        p.Line(new Vector2(size * 0.2f, size * 0.52f), new Vector2(size * 0.42f, size * 0.74f), w, new Color(1f, 1f, 1f, 1f));
        p.Line(new Vector2(size * 0.42f, size * 0.74f), new Vector2(size * 0.8f, size * 0.28f), w, new Color(1f, 1f, 1f, 1f));
        return p.ToSprite(1f, name: "check");
    }

    /// <summary>An outlined rounded part of the character (body, limb), in world units.</summary>
    public static Sprite Part(float widthUnits, float heightUnits, float radiusUnits, Color body, Vector2? pivot = null)
    {
        var w = widthUnits * PixelsPerUnit;
        var h = heightUnits * PixelsPerUnit;
        // Rounding up keeps a fractional size from being cropped, and the 8 extra pixels are the
        // 4-pixel margin on both sides.
        var p = new Painter((int)MathF.Ceiling(w) + 8, (int)MathF.Ceiling(h) + 8);
        p.FillRoundedRect(4, 4, w, h, radiusUnits * PixelsPerUnit, Darker(body, 0.45f));
        p.FillRoundedRect(7, 7, w - 6, h - 6, MathF.Max(0f, radiusUnits * PixelsPerUnit - 3), Paint.Vertical(Lighter(body, 0.2f), body, 4, 4 + h));
        return p.ToSprite(PixelsPerUnit, pivot, "part");
    }

    /// <summary>The character's head: a round face with eyes and a little helmet rim.</summary>
    public static Sprite Head(float radiusUnits, Color skin, Color helmet)
    {
        var r = radiusUnits * PixelsPerUnit;
        // The brim reaches 1.1 r to each side, so the 5-pixel margin holds it up to r = 50.
        var size = (int)MathF.Ceiling(2 * r + 10);
        var c = size / 2f;
        var p = new Painter(size, size);
        p.FillCircle(c, c, r, Darker(skin, 0.45f));
        p.FillCircle(c, c, r - 3, Paint.Vertical(Lighter(skin, 0.2f), skin, c - r, c + r));
        // The helmet goes over the face and the brim over the helmet's lower edge. The brim ends
        // at 0.02 r below the centre and the eyes start at 0.09 r, so they stay clear of it; both
        // eyes sit right of centre, so the head looks right.
        p.FillEllipse(c, c - r * 0.45f, r * 1.02f, r * 0.55f, helmet);
        p.FillRoundedRect(c - r * 1.1f, c - r * 0.2f, r * 2.2f, r * 0.22f, r * 0.1f, Darker(helmet, 0.3f));
        p.FillCircle(c + r * 0.22f, c + r * 0.22f, r * 0.13f, Navy);
        p.FillCircle(c + r * 0.62f, c + r * 0.22f, r * 0.13f, Navy);
        p.FillCircle(c + r * 0.26f, c + r * 0.18f, r * 0.05f, new Color(1f, 1f, 1f, 1f));
        p.FillCircle(c + r * 0.66f, c + r * 0.18f, r * 0.05f, new Color(1f, 1f, 1f, 1f));
        p.FillEllipse(c + r * 0.45f, c + r * 0.62f, r * 0.2f, r * 0.08f, Darker(skin, 0.5f));
        return p.ToSprite(PixelsPerUnit, name: "head");
    }

    /// <summary>A soft ground shadow under the character.</summary>
    public static Sprite Shadow(float widthUnits)
    {
        var w = (int)(widthUnits * PixelsPerUnit);
        // Integer division: a width of 1 unit gives 100 by 25 pixels and, after the insets, radii
        // of 46 and 9.5.
        var h = w / 4;
        var p = new Painter(w, h);
        p.FillEllipse(w / 2f, h / 2f, w / 2f - 4, h / 2f - 3, new Color(0.02f, 0.03f, 0.08f, 0.45f));
        return p.ToSprite(PixelsPerUnit, name: "shadow");
    }
}
