using System.Numerics;
using Quillorb.Engine.Rendering;

/// <summary>
/// The conveyor's sprites, drawn by code once per run: a riveted slate tube, brass chevrons that run up
/// its belt, the round inlet and outlet mouths and a soft dot for the suction particles.
/// </summary>
internal static class ConveyorArt
{
    internal const float PixelsPerUnit = 80f;

    private static readonly Color s_outline = Color.FromHex("#12182B");
    private static readonly Color s_casingTop = Color.FromHex("#34406A");
    private static readonly Color s_casingBottom = Color.FromHex("#222B48");
    private static readonly Color s_channel = Color.FromHex("#141A2E");
    private static readonly Color s_channelEdge = Color.FromHex("#0C1020");
    private static readonly Color s_rail = Color.FromHex("#4A5880");
    private static readonly Color s_railLight = Color.FromHex("#6D7DA8");
    private static readonly Color s_rivet = Color.FromHex("#A9B3CF");
    private static readonly Color s_brass = Color.FromHex("#E9B949");
    private static readonly Color s_brassDark = Color.FromHex("#9C7420");
    private static readonly Color s_brassLight = Color.FromHex("#FFE08A");

    private static readonly ArtCache<float, Sprite> s_bodies = new();
    private static readonly Lazy<Sprite> s_chevron = new(DrawChevron);
    private static readonly Lazy<Sprite> s_mouth = new(DrawMouth);
    private static readonly Lazy<Sprite> s_dot = new(DrawDot);

    /// <summary>The tube body, <paramref name="length"/> world units tall and <see cref="BodyWidth"/> wide.</summary>
    internal static Sprite Body(float length)
    {
        return s_bodies.Get(length, DrawBody);
    }

    internal const float BodyWidth = 0.8f;

    internal static Sprite Chevron => s_chevron.Value;

    internal static Sprite Mouth => s_mouth.Value;

    internal static Sprite SuctionDot => s_dot.Value;

    private static Sprite DrawBody(float length)
    {
        var w = (int)MathF.Round(BodyWidth * PixelsPerUnit) + 8;
        // The 4 px margin holds the outline and shadow; the pivot sits at the bottom margin's centre.
        var h = (int)MathF.Round(length * PixelsPerUnit) + 8;
        using var shape = new Painter(w, h);
        const float m = 4f;
        float bw = w - 2 * m, bh = h - 2 * m;
        shape.FillRoundedRect(m, m, bw, bh, 16f, Paint.Horizontal(s_casingTop, s_casingBottom, m, m + bw));
        // Rails either side of the belt channel, lit from the left like the rest of the board.
        shape.FillRoundedRect(m + 5, m + 6, 9, bh - 12, 4f, Paint.Horizontal(s_railLight, s_rail, m + 5, m + 14));
        shape.FillRoundedRect(m + bw - 14, m + 6, 9, bh - 12, 4f, Paint.Horizontal(s_rail, s_casingBottom, m + bw - 14, m + bw - 5));
        shape.FillRoundedRect(m + 16, m + 8, bw - 32, bh - 16, 6f, Paint.Horizontal(s_channelEdge, s_channel, m + 16, m + 16 + (bw - 32) * 0.5f));
        shape.FillRoundedRect(m + bw * 0.5f - 1, m + 10, 2, bh - 20, 1f, s_channelEdge.WithAlpha(0.7f));
        for (var y = m + 22f; y < m + bh - 16f; y += PixelsPerUnit * 0.8f)
        {
            shape.FillCircle(m + 9.5f, y, 2.4f, s_rivet);
            shape.FillCircle(m + bw - 9.5f, y, 2.4f, s_rivet.WithAlpha(0.8f));
        }
        shape.Outline(3f, s_outline);
        shape.DropShadow(2, 3, 3f, s_outline.WithAlpha(0.5f));
        return shape.ToSprite(PixelsPerUnit, new Vector2(0.5f, 0f), "conveyor-body");
    }

    private static Sprite DrawChevron()
    {
        using var p = new Painter(44, 30);
        Span<Vector2> arrow = stackalloc Vector2[]
        {
            new(22, 3), new(41, 20), new(41, 27), new(22, 12), new(3, 27), new(3, 20),
        };
        p.FillPolygon(arrow, Paint.Vertical(s_brassLight, s_brass, 3, 27));
        p.Outline(2f, s_brassDark);
        // Slightly narrower than the belt channel so the rails stay visible beside it.
        return p.ToSprite(PixelsPerUnit * 1.45f, null, "conveyor-chevron");
    }

    private static Sprite DrawMouth()
    {
        const int size = 96;
        using var p = new Painter(size, size);
        var c = size * 0.5f;
        p.FillCircle(c, c + 3, 42, s_outline.WithAlpha(0.45f));
        p.FillCircle(c, c, 42, Paint.Vertical(s_brassLight, s_brassDark, c - 42, c + 42));
        p.FillCircle(c, c, 34, Paint.Vertical(s_casingTop, s_casingBottom, c - 34, c + 34));
        p.FillCircle(c, c, 27, Paint.Radial(s_channel, s_channelEdge, new Vector2(c, c + 6), 27));
        p.StrokeCircle(c, c, 30.5f, 2f, s_outline);
        for (var i = 0; i < 8; i++)
        {
            var a = i * MathF.PI / 4f;
            p.FillCircle(c + MathF.Cos(a) * 38f, c + MathF.Sin(a) * 38f, 2.2f, s_brassDark);
        }
        p.Outline(3f, s_outline);
        return p.ToSprite(PixelsPerUnit, null, "conveyor-mouth");
    }

    private static Sprite DrawDot()
    {
        using var p = new Painter(32, 32);
        p.RadialGlow(16, 16, 15, Color.White, 1.6f);
        return p.ToSprite(100f, null, "conveyor-suction");
    }
}
