using System.Numerics;
using Quillorb.Engine.Rendering;

/// <summary>The throwing claw, its lid and the throw icons, painted at start-up.</summary>
public static class HandArt
{
    private static readonly Color s_steel = Color.FromHex("#8C9BB3");
    private static readonly Color s_steelDark = Color.FromHex("#4A5670");
    private static readonly Color s_slate = Color.FromHex("#3C4A5C");
    private static readonly Color s_slateLight = Color.FromHex("#5E7190");
    private static readonly Color s_rim = Color.FromHex("#161C30");
    private static readonly Color s_brass = Color.FromHex("#E9B949");
    private static readonly Color s_brassDark = Color.FromHex("#A67C1E");
    private static readonly Color s_shadow = new(0.02f, 0.03f, 0.08f, 0.45f);

    // Painted once, on whichever thread asks first: every level's hand shares them.
    private static readonly Lazy<Sprite> s_rod = new(PaintRod);
    private static readonly Lazy<Sprite> s_claw = new(PaintClaw);
    private static readonly Lazy<Sprite> s_lid = new(PaintLid);
    private static readonly Lazy<Sprite> s_throwIcon = new(PaintThrowIcon);

    /// <summary>The rod the claw hangs from: long enough to reach up behind the lane when raised.</summary>
    public static Sprite Rod() => s_rod.Value;

    private static Sprite PaintRod()
    {
        using var p = new Painter(40, 720);
        p.FillRoundedRect(10, 0, 20, 720, 6, Paint.Horizontal(s_steelDark, s_steel, 10, 30));
        p.FillRoundedRect(16, 0, 4, 720, 2, new Color(1f, 1f, 1f, 0.25f));
        p.Outline(2, s_rim);
        return p.ToSprite(100f, new Vector2(0.5f, 0f), "hand rod");
    }

    /// <summary>The claw's cup: a rounded housing with two prongs around the held bullet.</summary>
    public static Sprite Claw() => s_claw.Value;

    private static Sprite PaintClaw()
    {
        using var p = new Painter(160, 180);
        // housing
        p.FillRoundedRect(24, 8, 112, 70, 22, Paint.Vertical(s_slateLight, s_slate, 8, 78));
        p.FillRoundedRect(34, 14, 92, 10, 5, new Color(1f, 1f, 1f, 0.18f));
        // bolts
        p.FillCircle(46, 44, 7, s_steel).FillCircle(114, 44, 7, s_steel);
        p.FillCircle(44, 42, 2.5f, new Color(1f, 1f, 1f, 0.6f)).FillCircle(112, 42, 2.5f, new Color(1f, 1f, 1f, 0.6f));
        // a friendly face plate: two little eyes so the rig reads as a character
        p.FillEllipse(68, 46, 6, 8, s_rim).FillEllipse(92, 46, 6, 8, s_rim);
        p.FillCircle(70, 43, 2, Color.White).FillCircle(94, 43, 2, Color.White);
        // prongs
        p.FillPolygon([new Vector2(26, 60), new Vector2(46, 66), new Vector2(40, 150), new Vector2(22, 172), new Vector2(12, 160), new Vector2(24, 140)], Paint.Vertical(s_steel, s_steelDark, 60, 172));
        p.FillPolygon([new Vector2(134, 60), new Vector2(114, 66), new Vector2(120, 150), new Vector2(138, 172), new Vector2(148, 160), new Vector2(136, 140)], Paint.Vertical(s_steel, s_steelDark, 60, 172));
        p.Outline(3, s_rim);
        p.DropShadow(0, 6, 6, s_shadow);
        return p.ToSprite(100f, new Vector2(0.5f, 0.5f), "hand claw");
    }

    /// <summary>The lid under the cup that slides up to let the bullet go.</summary>
    public static Sprite Lid() => s_lid.Value;

    private static Sprite PaintLid()
    {
        using var p = new Painter(110, 30);
        p.FillRoundedRect(6, 6, 98, 18, 8, Paint.Vertical(s_brass, s_brassDark, 6, 24));
        p.FillRoundedRect(14, 9, 82, 4, 2, new Color(1f, 1f, 1f, 0.35f));
        p.Outline(2, s_rim);
        return p.ToSprite(100f, new Vector2(0.5f, 0.5f), "hand lid");
    }

    /// <summary>A bullet icon of the throw row; 0.1 units wide at scale 1.</summary>
    public static Sprite ThrowIcon() => s_throwIcon.Value;

    private static Sprite PaintThrowIcon()
    {
        using var p = new Painter(64, 64);
        p.FillCircle(32, 32, 26, Paint.Radial(Color.FromHex("#FFE08A"), s_brass, new Vector2(24, 22), 30));
        p.FillEllipse(24, 22, 8, 5, new Color(1f, 1f, 1f, 0.55f));
        p.StrokeCircle(32, 32, 26, 2.5f, s_brassDark);
        p.Outline(3, s_rim);
        return p.ToSprite(640f, new Vector2(0.5f, 0.5f), "throw icon");
    }

    /// <summary>The dark tray the throw icons sit in.</summary>
    public static Sprite IconTray(int icons)
    {
        return s_trays.Get(icons, PaintIconTray);
    }

    private static readonly ArtCache<int, Sprite> s_trays = new();

    private static Sprite PaintIconTray(int icons)
    {
        var w = 20 + icons * 50;
        using var p = new Painter(w, 64);
        p.FillRoundedRect(4, 6, w - 8, 52, 24, new Color(0.15f, 0.19f, 0.31f, 0.92f));
        p.FillRoundedRect(14, 9, w - 28, 4, 2, new Color(1f, 1f, 1f, 0.12f));
        p.Outline(2, s_rim);
        return p.ToSprite(100f, new Vector2(0.5f, 0.5f), "throw icon tray");
    }
}
