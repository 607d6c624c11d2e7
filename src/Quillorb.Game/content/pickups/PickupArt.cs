/*
 * Draws the upgrade badges and a soft ground shadow, and keeps one sprite of each in a Lazy field
 * that paints on first read. The token painters share a path: Badge opens a canvas with the
 * coloured disc, the painter adds its icon, and Finish lays gloss and a drop shadow on the result
 * and makes the sprite. The painter that called Badge owns the canvas and disposes it once Finish
 * has returned. Finish has to come last, because its gloss lies over the icon.
 */
using System.Numerics;
using Quillorb.Engine.Rendering;
using Quillorb.Gameplay.Pegfall.Upgrades;

/// <summary>
/// The pickup tokens, painted once per process: a round badge in the upgrade's colour with an icon that
/// reads at a glance (a piercing arrow, a burst, a lightning bolt, two or three balls).
/// </summary>
internal static class PickupArt
{
    /// <summary>Token size in world units at scale 1; on a peg (scale 4.2) it just covers the peg's cell.</summary>
    public const float TokenSize = 0.135f;

    private const int Size = 128;
    /// <summary>
    /// Makes the whole 128 pixel canvas TokenSize wide, about 948 pixels per unit; the disc is 100
    /// pixels of that, or 0.105 units. R and the icon offsets are plain pixels, so raising Size
    /// alone shrinks the badge in the world: at 256 the disc would be 0.053 units.
    /// </summary>
    private const float Ppu = Size / TokenSize;
    private const float C = Size * 0.5f;
    private const float R = 50f;

    public static readonly Color Penetrate = Color.FromHex("#38D6F2");
    public static readonly Color Explosive = Color.FromHex("#FF7A2E");
    public static readonly Color Electric = Color.FromHex("#A06BFF");
    public static readonly Color Spark = Color.FromHex("#FFF27A");
    public static readonly Color Multiply = Color.FromHex("#4CC266");

    private static readonly Color s_outline = Color.FromHex("#141A2E");
    private static readonly Color s_ink = Color.FromHex("#1B2238");

    private static readonly Lazy<Sprite> s_penetrate = new(PaintPenetrate);
    private static readonly Lazy<Sprite> s_explosive = new(PaintExplosive);
    private static readonly Lazy<Sprite> s_electric = new(PaintElectric);
    private static readonly Lazy<Sprite> s_two = new(() => PaintMultiply(2));
    private static readonly Lazy<Sprite> s_three = new(() => PaintMultiply(3));
    private static readonly Lazy<Sprite> s_shadow = new(PaintShadow);

    public static Sprite PenetrateToken => s_penetrate.Value;
    public static Sprite ExplosiveToken => s_explosive.Value;
    public static Sprite ElectricToken => s_electric.Value;
    public static Sprite TwoXToken => s_two.Value;
    public static Sprite ThreeXToken => s_three.Value;
    public static Sprite Shadow => s_shadow.Value;

    /// <summary>The token of an upgrade's kind.</summary>
    public static Sprite TokenFor(PegfallUpgradeData data) => data switch
    {
        PenetrateBulletUpgradeData => PenetrateToken,
        ExplosiveBulletUpgradeData => ExplosiveToken,
        ElectricBulletUpgradeData => ElectricToken,
        TwoXBulletsUpgradeData => TwoXToken,
        ThreeXBulletsUpgradeData => ThreeXToken,
        _ => throw new ArgumentOutOfRangeException(nameof(data), data.GetType().Name, "no token for this upgrade kind"),
    };

    private static Painter Badge(Color colour)
    {
        var p = new Painter(Size, Size);
        var light = Color.Lerp(colour, Color.White, 0.45f);
        var dark = Color.Lerp(colour, s_outline, 0.45f);
        // The highlight sits up and left of the centre, at (49, 46.5). The disc's farthest edge is
        // about 73 pixels from there, so a gradient radius of 72.5 reaches the dark tone just at
        // the lower right rim.
        p.FillCircle(C, C, R, Paint.Radial(light, dark, new Vector2(C - R * 0.3f, C - R * 0.35f), R * 1.45f));
        p.StrokeCircle(C, C, R - 2f, 4f, Color.Lerp(colour, s_outline, 0.7f));
        // Inner ring: the token reads as a badge, not as a bullet.
        p.StrokeCircle(C, C, R - 9f, 2f, new Color(1f, 1f, 1f, 0.35f));
        return p;
    }

    private static Sprite Finish(Painter p, string name)
    {
        p.FillEllipse(C - R * 0.38f, C - R * 0.52f, R * 0.3f, R * 0.16f, new Color(1f, 1f, 1f, 0.55f));
        p.DropShadow(0, 4, 4f, new Color(0f, 0f, 0f, 0.45f));
        return p.ToSprite(Ppu, name: name);
    }

    private static Sprite PaintPenetrate()
    {
        using var p = Badge(Penetrate);
        // An arrow straight through a ring: it passes through what it hits.
        p.StrokeCircle(C, C + 2f, 15f, 5f, s_ink.WithAlpha(0.75f));
        var tail = new Vector2(C - 26f, C + 26f);
        var tip = new Vector2(C + 24f, C - 24f);
        // The shaft stops 6 pixels short in x and y, so its end is covered by the head and does
        // not blunt the point.
        p.Line(tail, tip - new Vector2(6f, -6f), 8f, Color.White);
        p.FillTriangle(tip + new Vector2(4f, -4f), tip + new Vector2(-18f, -2f), tip + new Vector2(2f, 18f), Color.White);
        // Fletching swept back from the shaft's end.
        var dir = Vector2.Normalize(tip - tail);
        var side = new Vector2(-dir.Y, dir.X);
        for (var k = 0; k < 2; k++)
        {
            // The barbs start 6 and 14 pixels from the tail. Going 9 back and 9 out from a 45
            // degree shaft, one of each pair points straight down and the other straight left.
            var q = tail + dir * (6f + 8f * k);
            p.Line(q, q - dir * 9f + side * 9f, 4f, Color.White);
            p.Line(q, q - dir * 9f - side * 9f, 4f, Color.White);
        }
        return Finish(p, "pickup/penetrate");
    }

    private static Sprite PaintExplosive()
    {
        using var p = Badge(Explosive);
        // A burst of flame with a white-hot core.
        p.FillStar(C, C, 9, 34f, 18f, Spark, 10f);
        // Painted after the larger star and before the core, since each layer covers the one
        // beneath it.
        p.FillStar(C, C, 9, 24f, 13f, Color.FromHex("#FFB347"), 30f);
        p.FillCircle(C, C, 10f, Color.White);
        return Finish(p, "pickup/explosive");
    }

    private static Sprite PaintElectric()
    {
        using var p = Badge(Electric);
        Vector2[] bolt =
        [
            new(C + 8f, C - 34f), new(C - 18f, C + 4f), new(C - 2f, C + 4f),
            new(C - 10f, C + 34f), new(C + 18f, C - 6f), new(C + 2f, C - 6f),
        ];
        // A shifted copy, painted first so that a dark edge shows below and right of the bolt.
        var edge = bolt.Select(v => v + new Vector2(2f, 3f)).ToArray();
        p.FillPolygon(edge, s_ink.WithAlpha(0.6f));
        p.FillPolygon(bolt, Spark);
        p.FillCircle(C + 20f, C - 22f, 4f, Color.White.WithAlpha(0.85f));
        return Finish(p, "pickup/electric");
    }

    /// <summary>
    /// Only 2 gives the pair; any other count draws three balls and takes the 3x name.
    /// </summary>
    private static Sprite PaintMultiply(int count)
    {
        using var p = Badge(Multiply);
        // Two balls side by side, or three fanned out like the split they make.
        Vector2[] balls = count == 2
            ? [new(C - 14f, C + 2f), new(C + 14f, C + 2f)]
            : [new(C, C - 14f), new(C - 17f, C + 12f), new(C + 17f, C + 12f)];
        const float r = 12f;
        foreach (var b in balls)
        {
            p.FillCircle(b.X + 1.5f, b.Y + 2.5f, r, s_ink.WithAlpha(0.55f));
            p.FillCircle(b.X, b.Y, r, Paint.Radial(Color.White, Color.FromHex("#D8F5DE"), new Vector2(b.X - 4f, b.Y - 4f), r * 1.4f));
            p.StrokeCircle(b.X, b.Y, r - 1f, 2f, Color.Lerp(Multiply, s_outline, 0.6f));
        }
        return Finish(p, count == 2 ? "pickup/2x" : "pickup/3x");
    }

    private static Sprite PaintShadow()
    {
        using var p = new Painter(Size, Size / 2);
        // The gradient is round but the ellipse is flat: it fades out fully at the left and right
        // ends, 50 pixels from the centre, while the top and bottom edges are only 17.5 pixels
        // out.
        p.FillEllipse(C, Size / 4f, R, R * 0.35f, Paint.Radial(new Color(0f, 0f, 0f, 0.45f), new Color(0f, 0f, 0f, 0f), new Vector2(C, Size / 4f), R));
        return p.ToSprite(Ppu, name: "pickup/shadow");
    }
}
