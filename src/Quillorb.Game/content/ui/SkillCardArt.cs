/*
 * Draws the skill cards' frames, icon backdrops, icons and light streaks in code, and hands them
 * out by name. Resolve is the way in: it asks s_art for the name, with Draw as the maker, and Draw
 * picks the paint method. Frames and backdrops take their accent from TierColor, so a tier's
 * colour is changed in one place. The two lights are plain white with a soft alpha, and
 * ShopTemplates places them on images that start invisible and are faded by CardLightFade.
 */
using System.Numerics;
using Quillorb.Engine.Rendering;

/// <summary>
/// The skill cards' art, painted once per run and found by the names the shop asset uses: tier frames
/// ("card/bg-tier1" slate, 2 blue, 3 gold), icon backdrops ("card/icon-bg-tierN") and one icon per kind
/// ("icon/attack-speed" bolt, "icon/crit" target, "icon/damage" sword, "icon/health" heart).
/// </summary>
public static class SkillCardArt
{
    public static readonly Color Tier1Color = Color.FromHex("#6B7A93");
    public static readonly Color Tier2Color = Color.FromHex("#3D8BFF");
    public static readonly Color Tier3Color = Color.FromHex("#FFC83D");

    /// <summary>
    /// Must cover the frame's round corners, or they stretch with the card. The rim's corner ends
    /// at 4 + 40 = 44 pixels and the face's at 14 + 32 = 46, both inside 48.
    /// </summary>
    public const float SliceBorder = 48f;
    /// <summary>
    /// The shapes in Frame use fixed numbers measured for 160 (a 4 pixel margin and a 152 pixel
    /// rim), so a new size means new numbers there too.
    /// </summary>
    private const int FrameSize = 160;

    private static readonly ArtCache<string, Sprite?> s_art = new();

    /// <summary>The painted sprite of <paramref name="name"/>, or null for a name no card art has.</summary>
    public static Sprite? Resolve(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return s_art.Get(name, Draw);
    }

    /// <summary>
    /// A tier outside 1 to 3 gets the slate colour here, but Draw has no picture for it: tier 4
    /// gives Tier1Color, while "card/bg-tier4" resolves to null.
    /// </summary>
    public static Color TierColor(int tier) => tier switch
    {
        2 => Tier2Color,
        3 => Tier3Color,
        _ => Tier1Color,
    };

    /// <summary>The soft band of light swept down a bought card.</summary>
    public static Sprite SweepLight => Resolve("card/light-sweep")!;

    /// <summary>The thin streak of an idle side light.</summary>
    public static Sprite SideLight => Resolve("card/light-side")!;

    /// <summary>
    /// Names must match exactly, case included. SweepLight and SideLight assert that their names
    /// give a sprite, so rename an arm here together with its users; otherwise the name falls
    /// through to null.
    /// </summary>
    private static Sprite? Draw(string name) => name switch
    {
        "card/bg-tier1" => Frame(1, name),
        "card/bg-tier2" => Frame(2, name),
        "card/bg-tier3" => Frame(3, name),
        "card/icon-bg-tier1" => IconBackdrop(1, name),
        "card/icon-bg-tier2" => IconBackdrop(2, name),
        "card/icon-bg-tier3" => IconBackdrop(3, name),
        "icon/attack-speed" => Bolt(name),
        "icon/crit" => Target(name),
        "icon/damage" => Sword(name),
        "icon/health" => Heart(name),
        "card/light-sweep" => Sweep(name),
        "card/light-side" => Side(name),
        _ => null,
    };

    private static Sprite Frame(int tier, string name)
    {
        var accent = TierColor(tier);
        using var p = new Painter(FrameSize, FrameSize);
        var dark = Color.Lerp(accent, Color.FromHex("#0E1326"), 0.55f);
        // Accent rim, then the panel face inset in it; the rim's top is lighter like every panel.
        p.FillRoundedRect(4, 4, 152, 152, 40, Paint.Vertical(Color.Lerp(accent, Color.White, 0.35f), dark, 4, 156));
        var face = Color.Lerp(UiArt.PanelColor, accent, 0.12f);
        p.FillRoundedRect(14, 14, 132, 132, 32, Paint.Vertical(Color.Lerp(face, Color.White, 0.08f), Color.Lerp(face, Color.FromHex("#0E1326"), 0.25f), 14, 146));
        // The highlight lies at y 18 to 23, within the top slice border, so it widens with the
        // card but does not get thicker.
        p.FillRoundedRect(26, 18, 108, 5, 2.5f, Color.Lerp(accent, Color.White, 0.5f).WithAlpha(0.7f));
        p.StrokeRoundedRect(4, 4, 152, 152, 40, 3, Color.Lerp(dark, Color.FromHex("#0E1326"), 0.5f));
        var texture = p.ToTexture(name);
        var b = SliceBorder;
        // With 48 kept on each side, the middle 160 - 96 = 64 pixels are what stretches to the
        // card's size.
        return new Sprite(texture, texture.Bounds, new Vector2(0.5f, 0.5f), 100f, name, new Vector4(b, b, b, b));
    }

    private static Sprite IconBackdrop(int tier, string name)
    {
        var accent = TierColor(tier);
        using var p = new Painter(192, 192);
        p.RadialGlow(96, 96, 94, accent.WithAlpha(0.55f));
        // The glow reaches 94 and the disc only 70, which leaves a halo 24 pixels wide. The
        // gradient's centre is up and left of the disc's, so the light seems to fall from there.
        p.FillCircle(96, 96, 70, Paint.Radial(Color.Lerp(accent, Color.White, 0.25f), Color.Lerp(accent, Color.FromHex("#0E1326"), 0.45f), new Vector2(80, 76), 80));
        p.StrokeCircle(96, 96, 70, 5, Color.Lerp(accent, Color.White, 0.5f));
        return p.ToSprite(100f, null, name);
    }

    private static Sprite Bolt(string name)
    {
        using var p = new Painter(128, 128);
        ReadOnlySpan<Vector2> bolt = [new(74, 8), new(30, 70), new(60, 70), new(46, 120), new(98, 52), new(68, 52), new(86, 8)];
        p.FillPolygon(bolt, Paint.Vertical(Color.FromHex("#FFF6B0"), Color.FromHex("#FFC21A"), 8, 120));
        // Speed streaks behind the bolt.
        p.Line(new Vector2(10, 40), new Vector2(32, 40), 6, Color.FromHex("#FFE27A").WithAlpha(0.8f));
        // The streaks fade from 0.8 to 0.4 going down, and end left of the bolt, so they do not
        // touch it although they are drawn after it.
        p.Line(new Vector2(6, 60), new Vector2(24, 60), 6, Color.FromHex("#FFE27A").WithAlpha(0.6f));
        p.Line(new Vector2(12, 80), new Vector2(28, 80), 6, Color.FromHex("#FFE27A").WithAlpha(0.4f));
        p.Outline(3, Color.FromHex("#6B4A06"));
        return p.ToSprite(100f, null, name);
    }

    private static Sprite Target(string name)
    {
        using var p = new Painter(128, 128);
        var red = UiArt.DangerColor;
        // The rings are full discs painted from the largest to the smallest, each leaving only a
        // band of the one before. Another order would hide the inner ones.
        p.FillCircle(64, 64, 52, Color.FromHex("#FBF8F0"));
        p.FillCircle(64, 64, 42, red);
        p.FillCircle(64, 64, 30, Color.FromHex("#FBF8F0"));
        p.FillCircle(64, 64, 18, red);
        p.FillCircle(64, 64, 7, Color.FromHex("#FBF8F0"));
        // Cross hairs that stick out of the rings.
        p.Line(new Vector2(64, 2), new Vector2(64, 26), 6, Color.FromHex("#2A1418"));
        // Each hair runs from 62 to 38 pixels off the centre; the outer disc ends at 52, so 10
        // pixels stick out.
        p.Line(new Vector2(64, 102), new Vector2(64, 126), 6, Color.FromHex("#2A1418"));
        p.Line(new Vector2(2, 64), new Vector2(26, 64), 6, Color.FromHex("#2A1418"));
        p.Line(new Vector2(102, 64), new Vector2(126, 64), 6, Color.FromHex("#2A1418"));
        p.Outline(3, Color.FromHex("#5A1A1E"));
        return p.ToSprite(100f, null, name);
    }

    private static Sprite Sword(string name)
    {
        using var p = new Painter(128, 128);
        // A blade from the lower left to the upper right, with guard and grip.
        ReadOnlySpan<Vector2> blade = [new(112, 10), new(118, 16), new(52, 86), new(42, 76)];
        p.FillPolygon(blade, Paint.Linear(Color.FromHex("#F4F7FF"), Color.FromHex("#9AA8C4"), new Vector2(112, 10), new Vector2(46, 82)));
        p.Line(new Vector2(114, 13), new Vector2(48, 80), 2, Color.White.WithAlpha(0.8f));
        // The guard is drawn over the blade's lower end and hides the joint; the grip then leaves
        // it at a right angle.
        p.Line(new Vector2(30, 70), new Vector2(58, 98), 10, Color.FromHex("#E9B949"));
        p.Line(new Vector2(42, 86), new Vector2(18, 110), 10, Color.FromHex("#7A4A2A"));
        p.FillCircle(15, 113, 8, Color.FromHex("#E9B949"));
        p.Outline(3, Color.FromHex("#1B2340"));
        return p.ToSprite(100f, null, name);
    }

    private static Sprite Heart(string name)
    {
        using var p = new Painter(128, 128);
        var red = Color.FromHex("#FF4D5E");
        // One gradient serves both lobes and the point, running from the lobes' top (46 - 28 = 18)
        // to the tip at 112. A gradient per shape would show seams where they overlap.
        var fill = Paint.Vertical(Color.Lerp(red, Color.White, 0.3f), Color.Lerp(red, Color.FromHex("#3A0A14"), 0.3f), 18, 112);
        p.FillCircle(44, 46, 28, fill);
        p.FillCircle(84, 46, 28, fill);
        p.FillPolygon([new(18, 56), new(110, 56), new(64, 112)], fill);
        p.FillEllipse(40, 38, 10, 7, Color.White.WithAlpha(0.6f));
        // A small plus: health, not love.
        p.FillRoundedRect(58, 52, 12, 36, 3, Color.FromHex("#FBF8F0"));
        p.FillRoundedRect(46, 64, 36, 12, 3, Color.FromHex("#FBF8F0"));
        p.Outline(3, Color.FromHex("#5A0F1E"));
        return p.ToSprite(100f, null, name);
    }

    private static Sprite Sweep(string name)
    {
        using var p = new Painter(64, 64);
        for (var y = 0; y < 64; y++)
        {
            // The centre, 31.5, falls between the two middle rows, so the band is symmetric: t is
            // about 0.98 on rows 31 and 32 and 0.016 on rows 0 and 63. Squaring it thins the edges
            // faster, with alpha near 0.53 in the middle and 0.13 at row 15. Each row is even
            // across, so the band can be widened without changing its look.
            var t = 1f - MathF.Abs(y - 31.5f) / 32f;
            for (var x = 0; x < 64; x++)
                p.Blend(x, y, Color.White.WithAlpha(0.55f * t * t));
        }
        return p.ToSprite(100f, null, name);
    }

    private static Sprite Side(string name)
    {
        using var p = new Painter(16, 96);
        for (var y = 0; y < 96; y++)
        {
            var ty = 1f - MathF.Abs(y - 47.5f) / 48f;
            for (var x = 0; x < 16; x++)
            {
                // Multiplying the two falloffs fades the streak towards all four edges: alpha is
                // about 0.74 at the middle and 0.0005 in a corner.
                var tx = 1f - MathF.Abs(x - 7.5f) / 8f;
                p.Blend(x, y, Color.White.WithAlpha(0.8f * ty * tx));
            }
        }
        return p.ToSprite(100f, null, name);
    }
}
