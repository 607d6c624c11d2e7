using System.Collections.Concurrent;
using System.Numerics;
using Quillorb.Engine.Rendering;

/// <summary>
/// The zombies' parts and effects, drawn by code once per look: a lumpy head with a dead eye looking left
/// down the lane, a torn shirt, dangling arms, stiff legs, the sling and the crown of spikes, the thrown glob,
/// the coin and the soft dots of splats, sparkles and puffs.
/// </summary>
internal static class ZombieArt
{
    internal const float PixelsPerUnit = 100f;

    internal static readonly Color Outline = Color.FromHex("#1A2033");
    internal static readonly Color Blood = Color.FromHex("#7FB23A");
    internal static readonly Color BloodDark = Color.FromHex("#4E7A22");
    internal static readonly Color Gold = Color.FromHex("#F5C542");
    internal static readonly Color GoldLight = Color.FromHex("#FFE9A0");
    internal static readonly Color Puff = Color.FromHex("#B9B2C8");
    internal static readonly Color Bone = Color.FromHex("#E8DFC8");
    internal static readonly Color Crown = Color.FromHex("#C9A227");

    private static readonly ConcurrentDictionary<string, Sprite> s_cache = new();

    internal static Sprite Head(ZombieLook look) => Cached("head", look, DrawHead);
    internal static Sprite Torso(ZombieLook look) => Cached("torso", look, DrawTorso);
    internal static Sprite Arm(ZombieLook look) => Cached("arm", look, DrawArm);
    internal static Sprite Leg(ZombieLook look) => Cached("leg", look, DrawLeg);
    internal static Sprite CrownOfSpikes(ZombieLook look) => Cached("crown", look, static _ => DrawCrown());
    internal static Sprite Sling(ZombieLook look) => Cached("sling", look, static _ => DrawSling());
    internal static Sprite Shadow => Cached("shadow", ZombieLook.Normal, static _ => DrawShadow());
    internal static Sprite Glob => Cached("glob", ZombieLook.Normal, static _ => DrawGlob());
    internal static Sprite Coin => Cached("coin", ZombieLook.Normal, static _ => DrawCoin());
    internal static Sprite Dot => Cached("dot", ZombieLook.Normal, static _ => DrawDot());
    internal static Sprite Star => Cached("star", ZombieLook.Normal, static _ => DrawStar());

    private static Sprite Cached(string part, ZombieLook look, Func<ZombieLook, Sprite> draw) =>
        s_cache.GetOrAdd(part + "/" + look.Name, _ => draw(look));

    // Lumpy skull with a sunken eye looking left, stitches and a slack jaw; the pivot is the neck.
    private static Sprite DrawHead(ZombieLook look)
    {
        using var p = new Painter(90, 90);
        p.FillEllipse(45, 46, 32, 34, Paint.Vertical(look.Skin, look.SkinShade, 14, 80));
        p.FillCircle(62, 30, 12, look.Skin); // bump on the skull
        p.FillEllipse(28, 44, 11, 10, Color.FromHex("#F4F0D0")); // big dead eye, lane side
        p.FillCircle(25, 45, 4.5f, Color.FromHex("#B5322E"));
        p.FillCircle(46, 40, 5, Outline.WithAlpha(0.8f)); // small sunken eye
        p.FillRoundedRect(16, 62, 30, 10, 4f, Outline.WithAlpha(0.85f)); // open mouth
        p.FillRoundedRect(22, 62, 5, 5, 1f, Bone);
        p.FillRoundedRect(33, 62, 5, 5, 1f, Bone);
        p.Line(new Vector2(54, 18), new Vector2(66, 40), 2.5f, look.SkinShade);
        for (var i = 0; i < 3; i++)
            p.Line(new Vector2(56 + i * 4, 24 + i * 6), new Vector2(64 + i * 4, 22 + i * 6), 2f, Outline.WithAlpha(0.7f));
        p.AddNoise(0.06f, 5f, 3);
        p.Outline(3f, Outline);
        p.DropShadow(2, 3, 2f, Outline.WithAlpha(0.3f));
        return p.ToSprite(PixelsPerUnit, new Vector2(0.5f, 0.1f), "zombie-head-" + look.Name);
    }

    // A torn shirt over a hunched back, wider or leaner by build; the pivot is the hips.
    private static Sprite DrawTorso(ZombieLook look)
    {
        var w = (int)MathF.Round(64 * look.Width);
        using var p = new Painter(w + 16, 90);
        p.FillRoundedRect(8, 6, w, 76, 18f * MathF.Min(1f, look.Width), Paint.Horizontal(look.ShirtDark, look.Shirt, 8, 8 + w));
        // Rips in the hem showing skin.
        Span<Vector2> rip = stackalloc Vector2[] { new(14, 82), new(22, 66), new(30, 82) };
        p.FillPolygon(rip, look.SkinShade);
        Span<Vector2> rip2 = stackalloc Vector2[] { new(8 + w * 0.6f, 82), new(8 + w * 0.7f, 70), new(8 + w * 0.82f, 82) };
        p.FillPolygon(rip2, look.SkinShade);
        p.FillEllipse(8 + w * 0.45f, 40, w * 0.12f, 7, look.SkinShade); // hole
        p.FillRoundedRect(8, 70, w, 12, 5f, look.Trousers);
        p.AddNoise(0.07f, 4f, 5);
        p.Outline(3f, Outline);
        p.DropShadow(2, 3, 2f, Outline.WithAlpha(0.3f));
        return p.ToSprite(PixelsPerUnit, new Vector2(0.5f, 0.1f), "zombie-torso-" + look.Name);
    }

    // A sleeve stub and a long grey forearm with clawed fingers; the pivot is the shoulder.
    private static Sprite DrawArm(ZombieLook look)
    {
        var thick = look.Width > 1.2f ? 26 : look.Width < 0.9f ? 16 : 20;
        using var p = new Painter(thick + 14, 70);
        var x = 7;
        p.FillRoundedRect(x, 3, thick, 20, 8f, look.ShirtDark);
        p.FillRoundedRect(x + 2, 16, thick - 4, 40, (thick - 4) / 2f, Paint.Vertical(look.Skin, look.SkinShade, 16, 56));
        for (var i = 0; i < 3; i++)
            p.Line(new Vector2(x + 4 + i * (thick - 8) / 2f, 54), new Vector2(x + 3 + i * (thick - 8) / 2f, 65), 3f, look.SkinShade);
        p.Outline(2.5f, Outline);
        return p.ToSprite(PixelsPerUnit, new Vector2(0.5f, 0.94f), "zombie-arm-" + look.Name);
    }

    // A stiff trouser leg ending in a bare foot; the pivot is the hip.
    private static Sprite DrawLeg(ZombieLook look)
    {
        var thick = look.Width > 1.2f ? 26 : look.Width < 0.9f ? 17 : 21;
        using var p = new Painter(thick + 26, 56);
        p.FillRoundedRect(12, 2, thick, 40, 8f, Paint.Vertical(look.Trousers, Outline, 2, 70));
        p.FillRoundedRect(4, 38, thick + 10, 14, 6f, Paint.Vertical(look.Skin, look.SkinShade, 38, 52)); // foot points left
        p.Outline(2.5f, Outline);
        return p.ToSprite(PixelsPerUnit, new Vector2(0.55f, 0.96f), "zombie-leg-" + look.Name);
    }

    // Five gold spikes on a band, worn by bosses.
    private static Sprite DrawCrown()
    {
        using var p = new Painter(90, 50);
        Span<Vector2> spike = stackalloc Vector2[3];
        for (var i = 0; i < 5; i++)
        {
            var cx = 13 + i * 16f;
            var h = i == 2 ? 4f : i % 2 == 1 ? 10f : 16f;
            spike[0] = new(cx - 8, 38);
            spike[1] = new(cx, h);
            spike[2] = new(cx + 8, 38);
            p.FillPolygon(spike, Paint.Vertical(Color.FromHex("#FFE07A"), Crown, h, 38));
        }
        p.FillRoundedRect(4, 34, 82, 12, 4f, Paint.Vertical(Crown, Color.FromHex("#8E6F16"), 34, 46));
        p.FillCircle(45, 40, 4, Color.FromHex("#E5484D"));
        p.Outline(2.5f, Outline);
        return p.ToSprite(PixelsPerUnit, new Vector2(0.5f, 0.1f), "zombie-crown");
    }

    // A forked stick with a rubber band, held in the front hand.
    private static Sprite DrawSling()
    {
        using var p = new Painter(44, 64);
        p.Line(new Vector2(22, 62), new Vector2(22, 30), 6f, Color.FromHex("#7A5230"));
        p.Line(new Vector2(22, 32), new Vector2(8, 6), 5f, Color.FromHex("#7A5230"));
        p.Line(new Vector2(22, 32), new Vector2(36, 6), 5f, Color.FromHex("#7A5230"));
        p.Line(new Vector2(8, 8), new Vector2(22, 22), 2f, Color.FromHex("#C0463D"));
        p.Line(new Vector2(36, 8), new Vector2(22, 22), 2f, Color.FromHex("#C0463D"));
        p.Outline(2f, Outline);
        return p.ToSprite(PixelsPerUnit, new Vector2(0.5f, 0.05f), "zombie-sling");
    }

    private static Sprite DrawShadow()
    {
        using var p = new Painter(110, 28);
        p.FillEllipse(55, 14, 50, 11, Outline.WithAlpha(0.35f));
        return p.ToSprite(PixelsPerUnit, null, "zombie-shadow");
    }

    // A rotten green glob with a rock in it.
    private static Sprite DrawGlob()
    {
        using var p = new Painter(44, 44);
        p.FillCircle(22, 23, 16, Paint.Radial(Color.FromHex("#B4E05A"), BloodDark, new Vector2(17, 17), 20));
        p.FillCircle(31, 14, 6, Blood);
        p.FillCircle(18, 26, 6, Color.FromHex("#6E6A70"));
        p.FillCircle(16, 16, 3, Color.White.WithAlpha(0.7f));
        p.Outline(2.5f, Outline);
        return p.ToSprite(PixelsPerUnit, null, "zombie-glob");
    }

    private static Sprite DrawCoin()
    {
        using var p = new Painter(40, 40);
        p.FillCircle(20, 20, 16, Paint.Vertical(GoldLight, Gold, 4, 36));
        p.StrokeCircle(20, 20, 11, 2.5f, Color.FromHex("#C9962A"));
        p.FillRoundedRect(17, 13, 6, 14, 3f, Color.FromHex("#C9962A"));
        p.Outline(2.5f, Outline);
        return p.ToSprite(PixelsPerUnit, null, "zombie-coin");
    }

    private static Sprite DrawDot()
    {
        using var p = new Painter(32, 32);
        p.RadialGlow(16, 16, 15, Color.White, 1.4f);
        return p.ToSprite(PixelsPerUnit, null, "zombie-dot");
    }

    private static Sprite DrawStar()
    {
        using var p = new Painter(36, 36);
        p.FillStar(18, 18, 4, 17, 5, Color.White);
        p.RadialGlow(18, 18, 17, Color.White.WithAlpha(0.5f), 2f);
        return p.ToSprite(PixelsPerUnit, null, "zombie-star");
    }
}
