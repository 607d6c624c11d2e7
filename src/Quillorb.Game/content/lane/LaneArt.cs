/*
 * Paints three sprites in code and hands out one shared copy of each. A public getter reads its
 * Lazy field, so the first call runs the matching paint method and later calls return the same
 * sprite. The paint methods work in pixels with y growing downwards, layer shapes from back to
 * front, add the rim after them, and turn the canvas into a centred sprite at 100 pixels per unit.
 */
using System.Numerics;
using Quillorb.Engine.Rendering;

/// <summary>The pause banner and the manhole, painted at start-up.</summary>
public static class LaneArt
{
    private static readonly Color s_rim = Color.FromHex("#161C30");
    private static readonly Color s_panel = Color.FromHex("#26304F");
    private static readonly Color s_brass = Color.FromHex("#E9B949");
    private static readonly Color s_shadow = new(0.02f, 0.03f, 0.08f, 0.5f);

    // Painted once, on whichever thread asks first: every level's lane shares them.
    private static readonly Lazy<Sprite> s_bannerBody = new(PaintBannerBody);
    private static readonly Lazy<Sprite> s_hourglass = new(PaintHourglass);
    private static readonly Lazy<Sprite> s_manhole = new(PaintManhole);

    /// <summary>The banner body: a rounded panel with a lighter top edge.</summary>
    public static Sprite BannerBody() => s_bannerBody.Value;

    private static Sprite PaintBannerBody()
    {
        using var p = new Painter(640, 180);
        // The 10 pixel margin leaves room around the panel for the rim. At 100 pixels per unit the
        // panel is 6.2 by 1.6 world units, and the gradient's 10 to 170 runs from its top edge to
        // its bottom edge.
        p.FillRoundedRect(10, 10, 620, 160, 40, Paint.Vertical(Color.FromHex("#34406A"), s_panel, 10, 170));
        p.FillRoundedRect(30, 16, 580, 8, 4, new Color(1f, 1f, 1f, 0.22f));
        p.StrokeRoundedRect(10, 10, 620, 160, 40, 4, s_brass.WithAlpha(0.8f));
        p.Outline(3, s_rim);
        p.DropShadow(0, 8, 10, s_shadow);
        return p.ToSprite(100f, new Vector2(0.5f, 0.5f), "pause banner");
    }

    /// <summary>An hourglass: the lane waits in slow motion while the player aims.</summary>
    public static Sprite Hourglass() => s_hourglass.Value;

    private static Sprite PaintHourglass()
    {
        using var p = new Painter(90, 100);
        var wood = Paint.Vertical(Color.FromHex("#C98A4B"), Color.FromHex("#8A5A2B"), 0, 14);
        p.FillRoundedRect(8, 4, 74, 12, 5, wood);
        p.FillRoundedRect(8, 84, 74, 12, 5, wood);
        var glass = new Color(0.85f, 0.93f, 1f, 0.55f);
        // Six corners in order round the outline, pinched to 8 pixels at y 50, halfway between the
        // caps.
        p.FillPolygon([new Vector2(18, 16), new Vector2(72, 16), new Vector2(49, 50), new Vector2(72, 84), new Vector2(18, 84), new Vector2(41, 50)], glass);
        p.FillPolygon([new Vector2(30, 30), new Vector2(60, 30), new Vector2(47, 46), new Vector2(43, 46)], s_brass);
        p.FillPolygon([new Vector2(45, 56), new Vector2(64, 82), new Vector2(26, 82)], s_brass);
        p.Line(new Vector2(45, 46), new Vector2(45, 70), 2f, s_brass);
        p.Outline(3, s_rim);
        return p.ToSprite(100f, new Vector2(0.5f, 0.5f), "pause icon");
    }

    /// <summary>An iron manhole cover seen at a low angle.</summary>
    public static Sprite Manhole() => s_manhole.Value;

    private static Sprite PaintManhole()
    {
        using var p = new Painter(130, 56);
        p.FillEllipse(65, 28, 60, 22, Paint.Vertical(Color.FromHex("#6C7689"), Color.FromHex("#3A4150"), 6, 50));
        p.StrokeEllipse(65, 28, 48, 16, 3, Color.FromHex("#2A303C"));
        // Five slanted slots centred at x 37, 51, 65, 79 and 93; their outermost ends, x 32 and
        // 98, stay inside the ring.
        for (var i = -2; i <= 2; i++)
            p.Line(new Vector2(65 + i * 14 - 5, 20), new Vector2(65 + i * 14 + 5, 36), 3, Color.FromHex("#2A303C"));
        p.FillEllipse(58, 20, 22, 4, new Color(1f, 1f, 1f, 0.2f));
        p.Outline(2, s_rim);
        p.DropShadow(0, 4, 4, s_shadow);
        return p.ToSprite(100f, new Vector2(0.5f, 0.5f), "manhole");
    }
}
