using System.Numerics;
using Quillorb.Engine.Rendering;

/// <summary>
/// The hero's parts and his shots, drawn by code once per run: a round head under a red cap, a blue jacket,
/// sleeves, trousers and boots, a chunky brass-and-slate blaster, the muzzle flash, the glowing slug and the
/// soft dots and sparks of trails and blasts.
/// </summary>
internal static class HeroArt
{
    internal const float PixelsPerUnit = 100f;

    internal static readonly Color Outline = Color.FromHex("#1A2033");
    internal static readonly Color Skin = Color.FromHex("#F2C29B");
    internal static readonly Color SkinShade = Color.FromHex("#D99E78");
    internal static readonly Color Cap = Color.FromHex("#E5484D");
    internal static readonly Color CapDark = Color.FromHex("#A82E35");
    internal static readonly Color Jacket = Color.FromHex("#3E7BD6");
    internal static readonly Color JacketDark = Color.FromHex("#2A5499");
    internal static readonly Color Trousers = Color.FromHex("#39425E");
    internal static readonly Color Boot = Color.FromHex("#5A3B2A");
    internal static readonly Color Slate = Color.FromHex("#4A5675");
    internal static readonly Color SlateLight = Color.FromHex("#7585AD");
    internal static readonly Color Brass = Color.FromHex("#E9B949");
    internal static readonly Color BrassLight = Color.FromHex("#FFE08A");
    internal static readonly Color Flash = Color.FromHex("#FFF27A");

    private static readonly Lazy<Sprite> s_head = new(DrawHead);
    private static readonly Lazy<Sprite> s_body = new(DrawBody);
    private static readonly Lazy<Sprite> s_arm = new(DrawArm);
    private static readonly Lazy<Sprite> s_leg = new(DrawLeg);
    private static readonly Lazy<Sprite> s_gun = new(DrawGun);
    private static readonly Lazy<Sprite> s_flash = new(DrawFlash);
    private static readonly Lazy<Sprite> s_slug = new(DrawSlug);
    private static readonly Lazy<Sprite> s_dot = new(DrawDot);
    private static readonly Lazy<Sprite> s_spark = new(DrawSpark);
    private static readonly Lazy<Sprite> s_shadow = new(DrawShadow);

    internal static Sprite Head => s_head.Value;
    internal static Sprite Body => s_body.Value;
    internal static Sprite Arm => s_arm.Value;
    internal static Sprite Leg => s_leg.Value;
    internal static Sprite Gun => s_gun.Value;
    internal static Sprite MuzzleFlash => s_flash.Value;
    internal static Sprite Slug => s_slug.Value;
    internal static Sprite Dot => s_dot.Value;
    internal static Sprite Spark => s_spark.Value;
    internal static Sprite Shadow => s_shadow.Value;

    // Head with the cap drawn on: the pivot sits at the chin so a nod turns round the neck.
    private static Sprite DrawHead()
    {
        using var p = new Painter(96, 100);
        p.FillCircle(48, 54, 34, Paint.Vertical(Skin, SkinShade, 30, 90));
        p.FillEllipse(76, 56, 6, 9, SkinShade); // ear, seen from the gun side
        p.FillCircle(58, 56, 4.5f, Outline); // eye looking right, along the lane
        p.FillCircle(59.5f, 54.5f, 1.5f, Color.White);
        p.FillEllipse(44, 64, 6, 4, Cap.WithAlpha(0.25f)); // cheek
        p.Line(new Vector2(52, 72), new Vector2(64, 70), 3f, Outline.WithAlpha(0.8f)); // smile
        // Cap: a dome over the top of the head and a visor reaching forward.
        p.FillShape(v => DomeDistance(v, new Vector2(48, 44), 36f), Paint.Vertical(Cap, CapDark, 8, 44), 10, 6, 86, 46);
        p.FillRoundedRect(44, 38, 50, 9, 4.5f, CapDark);
        p.FillCircle(48, 12, 5, Color.FromHex("#FFFFFF").WithAlpha(0.85f));
        p.Outline(3f, Outline);
        p.DropShadow(2, 3, 2f, Outline.WithAlpha(0.35f));
        return p.ToSprite(PixelsPerUnit, new Vector2(0.5f, 0.08f), "hero-head");
    }

    private static float DomeDistance(Vector2 v, Vector2 centre, float radius)
    {
        // Upper half of a circle (image y grows downward), cut flat at the centre line.
        var circle = Vector2.Distance(v, centre) - radius;
        var flat = v.Y - centre.Y;
        return MathF.Max(circle, flat);
    }

    private static Sprite DrawBody()
    {
        using var p = new Painter(84, 92);
        p.FillRoundedRect(8, 6, 68, 80, 22f, Paint.Horizontal(Jacket, JacketDark, 8, 76));
        p.FillRoundedRect(8, 62, 68, 14, 6f, Trousers); // belt line
        p.FillRoundedRect(36, 63, 14, 12, 3f, Brass);
        p.Line(new Vector2(42, 14), new Vector2(42, 60), 3f, JacketDark);
        p.FillCircle(48, 26, 3, BrassLight);
        p.FillCircle(48, 44, 3, BrassLight);
        p.Outline(3f, Outline);
        p.DropShadow(2, 3, 2f, Outline.WithAlpha(0.35f));
        return p.ToSprite(PixelsPerUnit, new Vector2(0.5f, 0.1f), "hero-body");
    }

    // A sleeve with a hand at its end; the pivot is the shoulder.
    private static Sprite DrawArm()
    {
        using var p = new Painter(30, 64);
        p.FillRoundedRect(5, 4, 20, 44, 10f, Paint.Vertical(Jacket, JacketDark, 4, 48));
        p.FillCircle(15, 50, 10, Paint.Vertical(Skin, SkinShade, 40, 60));
        p.Outline(2.5f, Outline);
        return p.ToSprite(PixelsPerUnit, new Vector2(0.5f, 0.92f), "hero-arm");
    }

    // A trouser leg ending in a boot; the pivot is the hip.
    private static Sprite DrawLeg()
    {
        using var p = new Painter(40, 56);
        p.FillRoundedRect(8, 2, 20, 40, 8f, Paint.Vertical(Trousers, Outline, 2, 60));
        p.FillRoundedRect(6, 36, 30, 16, 7f, Paint.Vertical(Boot, Outline, 36, 64));
        p.Outline(2.5f, Outline);
        return p.ToSprite(PixelsPerUnit, new Vector2(0.35f, 0.96f), "hero-leg");
    }

    // The blaster, pointing right; the pivot is the grip.
    private static Sprite DrawGun()
    {
        using var p = new Painter(110, 56);
        p.FillRoundedRect(10, 10, 62, 26, 9f, Paint.Vertical(SlateLight, Slate, 10, 36));
        p.FillRoundedRect(66, 15, 34, 15, 5f, Paint.Vertical(BrassLight, Brass, 15, 30));
        p.FillRoundedRect(94, 12, 10, 21, 4f, Slate);
        p.FillRoundedRect(18, 30, 16, 22, 5f, Paint.Vertical(Slate, Outline, 30, 52)); // grip
        p.FillRoundedRect(38, 4, 22, 8, 4f, Brass); // sight rail
        p.FillCircle(28, 22, 5, Flash.WithAlpha(0.9f)); // power cell
        p.Outline(3f, Outline);
        p.DropShadow(2, 3, 2f, Outline.WithAlpha(0.35f));
        return p.ToSprite(PixelsPerUnit, new Vector2(0.22f, 0.6f), "hero-gun");
    }

    private static Sprite DrawFlash()
    {
        using var p = new Painter(72, 72);
        p.RadialGlow(36, 36, 34, Flash, 1.8f);
        p.FillStar(36, 36, 6, 30, 11, Paint.Radial(Color.White, Flash, new Vector2(36, 36), 30));
        return p.ToSprite(PixelsPerUnit, null, "hero-muzzle-flash");
    }

    // A rounded slug lit from its nose; drawn white so the material's colour tints it.
    private static Sprite DrawSlug()
    {
        using var p = new Painter(64, 40);
        p.RadialGlow(36, 20, 19, Color.White.WithAlpha(0.55f), 2f);
        p.FillRoundedRect(8, 10, 48, 20, 10f, Paint.Horizontal(Color.FromHex("#C9CCD6"), Color.White, 8, 56));
        p.FillEllipse(44, 16, 8, 3, Color.White);
        return p.ToSprite(PixelsPerUnit, null, "hero-slug");
    }

    private static Sprite DrawDot()
    {
        using var p = new Painter(32, 32);
        p.RadialGlow(16, 16, 15, Color.White, 1.6f);
        return p.ToSprite(PixelsPerUnit, null, "hero-dot");
    }

    private static Sprite DrawSpark()
    {
        using var p = new Painter(40, 40);
        Span<Vector2> bolt = stackalloc Vector2[] { new(22, 2), new(10, 22), new(19, 22), new(14, 38), new(30, 15), new(21, 15) };
        p.FillPolygon(bolt, Color.White);
        p.RadialGlow(20, 20, 19, Color.White.WithAlpha(0.4f), 2f);
        return p.ToSprite(PixelsPerUnit, null, "hero-spark");
    }

    private static Sprite DrawShadow()
    {
        using var p = new Painter(120, 30);
        p.FillEllipse(60, 15, 56, 12, Outline.WithAlpha(0.35f));
        return p.ToSprite(PixelsPerUnit, null, "hero-shadow");
    }
}
