using System.Numerics;
using Quillorb.Engine.Rendering;

/// <summary>
/// The main menu's and the tutorial's own art: the level ribbon (painted in greys so the level's line colour
/// tints it), the act track with its nodes and marker, the battle and arrow icons, the pointing finger and the shade.
/// </summary>
public static class MenuArt
{
    private static readonly ArtCache<string, Sprite> s_art = new();

    private static readonly Color s_ink = Color.FromHex("#121829");
    private static readonly Color s_ivory = Color.FromHex("#F2E6C9");
    private static readonly Color s_gold = Color.FromHex("#FFD75E");

    /// <summary>A banner with folded tails, light grey on top and darker below; tinted by the level's colour.</summary>
    public static Sprite Ribbon => s_art.Get("menu ribbon", PaintRibbon);

    /// <summary>A round-ended dark track for the act progress (nine-sliced).</summary>
    public static Sprite Track => s_art.Get("menu track", PaintTrack);

    /// <summary>A small ivory stud marking one act on the track.</summary>
    public static Sprite ActNode => s_art.Get("menu act node", PaintActNode);

    /// <summary>The marker of the coming act: a gold pin with a star.</summary>
    public static Sprite Handle => s_art.Get("menu handle", PaintHandle);

    /// <summary>Two crossed blades.</summary>
    public static Sprite Swords => s_art.Get("menu swords", PaintSwords);

    public static Sprite ArrowLeft => s_art.Get("menu arrow left", () => PaintArrow(left: true));

    public static Sprite ArrowRight => s_art.Get("menu arrow right", () => PaintArrow(left: false));

    /// <summary>A friendly hand pointing up; its pivot is the fingertip, so a position is where it points.</summary>
    public static Sprite Finger => s_art.Get("tutorial finger", PaintFinger);

    /// <summary>A full-screen shade, darker at the edges; its own alpha is the darkest the tutorial goes.</summary>
    public static Sprite Shade => s_art.Get("tutorial shade", PaintShade);

    /// <summary>A white band the tutorial's hint cards carry at their top.</summary>
    public static Sprite Tag => s_art.Get("tutorial tag", PaintTag);

    private static Sprite PaintRibbon()
    {
        using var p = new Painter(520, 140);
        var light = Color.FromHex("#FFFFFF");
        var mid = Color.FromHex("#D4D4D4");
        var dark = Color.FromHex("#7E7E7E");
        // Tails behind the band, notched, in the darker shade.
        p.FillPolygon([new(4, 40), new(70, 40), new(70, 128), new(4, 128), new(30, 84)], dark);
        p.FillPolygon([new(516, 40), new(450, 40), new(450, 128), new(516, 128), new(490, 84)], dark);
        // The folds where the band turns under.
        p.FillPolygon([new(48, 112), new(70, 128), new(70, 112)], Color.FromHex("#4A4A4A"));
        p.FillPolygon([new(472, 112), new(450, 128), new(450, 112)], Color.FromHex("#4A4A4A"));
        p.FillRoundedRect(48, 12, 424, 100, 14, Paint.Vertical(light, mid, 12, 112));
        p.FillRoundedRect(62, 20, 396, 8, 4, Color.White.WithAlpha(0.7f));
        p.FillRoundedRect(48, 92, 424, 20, 10, Color.FromHex("#B0B0B0"));
        p.Outline(3, s_ink);
        p.DropShadow(0, 6, 4f, s_ink.WithAlpha(0.45f));
        return p.ToSprite(100f, null, "menu ribbon");
    }

    private static Sprite PaintTrack()
    {
        using var p = new Painter(128, 64);
        p.FillRoundedRect(4, 8, 120, 50, 25, Color.FromHex("#0D1224"));
        p.FillRoundedRect(4, 4, 120, 50, 25, Paint.Vertical(Color.FromHex("#161D36"), Color.FromHex("#222B4A"), 4, 54));
        p.StrokeRoundedRect(4, 4, 120, 50, 25, 3, s_ink);
        var texture = p.ToTexture("menu track");
        return new Sprite(texture, texture.Bounds, new Vector2(0.5f, 0.5f), 100f, "menu track", new Vector4(30f, 20f, 30f, 20f));
    }

    private static Sprite PaintActNode()
    {
        using var p = new Painter(64, 64);
        p.FillCircle(32, 35, 24, s_ink.WithAlpha(0.6f));
        p.FillCircle(32, 32, 24, Paint.Vertical(Color.FromHex("#FFF8E8"), s_ivory, 8, 56));
        p.StrokeCircle(32, 32, 24, 4, Color.Lerp(s_ivory, s_ink, 0.55f));
        return p.ToSprite(100f, null, "menu act node");
    }

    private static Sprite PaintHandle()
    {
        using var p = new Painter(128, 160);
        // A pin: round head over a point that touches the track.
        p.FillPolygon([new(36, 92), new(92, 92), new(64, 154)], Color.Lerp(s_gold, s_ink, 0.35f));
        p.FillCircle(64, 64, 56, Paint.Vertical(Color.FromHex("#FFE9A0"), s_gold, 8, 120));
        p.FillCircle(64, 64, 40, Color.Lerp(s_gold, Color.FromHex("#B7790F"), 0.45f));
        p.FillStar(64, 66, 5, 32, 14, Color.FromHex("#FFF6D6"), -90f);
        p.Outline(4, Color.FromHex("#5A3A06"));
        p.DropShadow(0, 6, 4f, s_ink.WithAlpha(0.5f));
        return p.ToSprite(100f, new Vector2(0.5f, 0.04f), "menu handle");
    }

    private static Sprite PaintSwords()
    {
        using var p = new Painter(128, 128);
        var blade = Paint.Horizontal(Color.FromHex("#F4F7FF"), Color.FromHex("#AEB8CC"), 20, 108);
        var grip = Color.FromHex("#8A4B2A");
        foreach (var flip in new[] { false, true })
        {
            Vector2 P(float x, float y) => flip ? new Vector2(128 - x, y) : new Vector2(x, y);
            p.FillPolygon([P(20, 14), P(34, 12), P(96, 78), P(84, 90), P(14, 26)], blade);
            p.Line(P(74, 100), P(104, 70), 10, s_gold);
            p.Line(P(94, 94), P(114, 114), 12, grip);
            p.FillCircle(P(116, 116).X, P(116, 116).Y, 8, s_gold);
        }
        p.Outline(4, s_ink);
        return p.ToSprite(100f, null, "menu swords");
    }

    private static Sprite PaintArrow(bool left)
    {
        using var p = new Painter(96, 96);
        Vector2 P(float x, float y) => left ? new Vector2(96 - x, y) : new Vector2(x, y);
        p.FillPolygon([P(30, 16), P(78, 48), P(30, 80), P(22, 66), P(52, 48), P(22, 30)], Color.FromHex("#F4F1E8"));
        p.Outline(3, s_ink);
        return p.ToSprite(100f, null, left ? "menu arrow left" : "menu arrow right");
    }

    private static Sprite PaintFinger()
    {
        using var p = new Painter(200, 260);
        var skin = Paint.Vertical(Color.FromHex("#FFE2C4"), Color.FromHex("#F5B98E"), 10, 250);
        var crease = Color.FromHex("#D98E66");
        // The pointing finger, then the fist with three tucked fingers and the thumb over them.
        p.FillRoundedRect(66, 10, 50, 150, 25, skin);
        p.FillRoundedRect(40, 120, 130, 110, 40, skin);
        p.FillRoundedRect(120, 126, 46, 44, 20, Color.FromHex("#F8C7A0"));
        p.FillRoundedRect(120, 162, 46, 40, 18, Color.FromHex("#F5BD93"));
        p.FillRoundedRect(30, 140, 64, 44, 22, Color.FromHex("#FFD9B8"));
        p.Line(new Vector2(124, 166), new Vector2(160, 166), 3, crease);
        p.Line(new Vector2(80, 96), new Vector2(102, 96), 3, crease);
        // The nail.
        p.FillRoundedRect(76, 18, 30, 30, 12, Color.FromHex("#FFF1E6"));
        // A cuff so the hand reads as a hand, not a blob.
        p.FillRoundedRect(52, 222, 108, 32, 10, Paint.Vertical(Color.FromHex("#7FD3FF"), Color.FromHex("#38A6E0"), 222, 254));
        p.Outline(4, Color.FromHex("#6B3420"));
        p.DropShadow(6, 8, 6f, s_ink.WithAlpha(0.45f));
        // Pivot at the fingertip (the sprite's y runs up from its bottom).
        return p.ToSprite(100f, new Vector2(91f / 200f, 1f - 8f / 260f), "tutorial finger");
    }

    private static Sprite PaintShade()
    {
        using var p = new Painter(108, 192);
        var edge = Color.FromHex("#0E1326");
        p.FillShape(_ => -1f, Paint.Radial(edge.WithAlpha(0.35f), edge.WithAlpha(0.75f), new Vector2(54, 96), 110f), 0, 0, 108, 192);
        return p.ToSprite(100f, null, "tutorial shade");
    }

    private static Sprite PaintTag()
    {
        using var p = new Painter(128, 64);
        p.FillRoundedRect(2, 2, 124, 60, 22, Color.White);
        var texture = p.ToTexture("tutorial tag");
        return new Sprite(texture, texture.Bounds, new Vector2(0.5f, 0.5f), 100f, "tutorial tag", new Vector4(26f, 26f, 26f, 26f));
    }
}
