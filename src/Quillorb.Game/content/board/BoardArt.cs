/*
 * Paints the sprites for the board, pegs, bullets, multiplier zones, beam and finish bar. The
 * properties read Lazy fields, so the first read paints on the calling thread and later reads
 * return the same sprite; zones go through a cache keyed by colour. The paint methods turn the
 * unit constants into pixels with a local ppu and pass the same ppu to ToSprite, so shapes sized
 * from a constant keep their world size if ppu changes. Where a sprite has a drop shadow, it is
 * added last.
 */
using System.Numerics;
using Quillorb.Engine.Rendering;


/// <summary>The board's sprites, painted once per process.</summary>
internal static class BoardArt
{
    /// <summary>
    /// With the dropped bullet's radius (0.153) this closes the gaps between columns (0.7 apart): no straight
    /// line falls through the staggered grid untouched.
    /// </summary>
    public const float PegRadius = 0.2f;
    /// <summary>
    /// The gap between peg columns is 0.7 - 2 * 0.2 = 0.3, just under the dropped bullet's width of
    /// 0.306. That bullet's 0.153 is 0.85 of this radius, so work the sum again when changing
    /// either radius.
    /// </summary>
    public const float BulletRadius = 0.18f;
    public const float ZoneWidth = 1.64f;
    public const float ZoneHeight = 0.8f;
    /// <summary>
    /// Sets the width of both the background and the finish bar, so the two stay equally wide.
    /// </summary>
    public const float BoardWidth = 10.4f;
    public const float BoardHeight = 12f;

    private static readonly Lazy<Sprite> s_background = new(PaintBackground);
    private static readonly Lazy<Sprite> s_peg = new(PaintPeg);
    private static readonly Lazy<Sprite> s_pegGlow = new(PaintPegGlow);
    /// <summary>
    /// One painter serves the four bullet kinds; only the three colours and the name differ, so
    /// size and outline stay equal.
    /// </summary>
    private static readonly Lazy<Sprite> s_bullet = new(() => PaintBullet(BoardPalette.Brass, BoardPalette.BrassDark, BoardPalette.BrassLight, "bullet/brass"));
    private static readonly Lazy<Sprite> s_penetrate = new(() => PaintBullet(BoardPalette.Penetrate, Color.FromHex("#137A93"), Color.FromHex("#C9F6FF"), "bullet/penetrate"));
    private static readonly Lazy<Sprite> s_explosive = new(() => PaintBullet(BoardPalette.Explosive, Color.FromHex("#9A3A0C"), Color.FromHex("#FFD1A8"), "bullet/explosive"));
    private static readonly Lazy<Sprite> s_electric = new(() => PaintBullet(BoardPalette.Electric, Color.FromHex("#4C2A9A"), BoardPalette.Spark, "bullet/electric"));
    private static readonly Lazy<Sprite> s_beam = new(PaintBeam);
    private static readonly Lazy<Sprite> s_finish = new(PaintFinish);
    /// <summary>
    /// PaintZone must depend on nothing but the colour, because the sprite painted first for a
    /// colour is reused for other multipliers that map to it.
    /// </summary>
    private static readonly ArtCache<Color, Sprite> s_zones = new();

    public static Sprite Background => s_background.Value;

    public static Sprite Peg => s_peg.Value;

    public static Sprite PegGlow => s_pegGlow.Value;

    public static Sprite Bullet => s_bullet.Value;

    public static Sprite PenetrateBullet => s_penetrate.Value;

    public static Sprite ExplosiveBullet => s_explosive.Value;

    public static Sprite ElectricBullet => s_electric.Value;

    /// <summary>A soft upward beam, pivot at its foot, so a y scale grows it up (or down when negative).</summary>
    public static Sprite Beam => s_beam.Value;

    public static Sprite Finish => s_finish.Value;

    /// <summary>The zone of <paramref name="multiplier"/>; multipliers of one colour share one sprite.</summary>
    public static Sprite Zone(int multiplier) => s_zones.Get(BoardPalette.ZoneColor(multiplier), PaintZone);

    private static Sprite PaintBackground()
    {
        const float ppu = 40f;
        var w = (int)(BoardWidth * ppu);
        var h = (int)(BoardHeight * ppu);
        using var p = new Painter(w, h);
        const float r = 22f;
        p.FillRoundedRect(0, 0, w, h, r, Paint.Vertical(BoardPalette.NavyLift, BoardPalette.NavyDeep, 0, h));
        // Faint texture so the large field does not read as a flat debug rectangle.
        p.AddNoise(0.025f, 18f, seed: 7);
        // Vignette: clear in the middle, a little darker towards the corners.
        p.FillRoundedRect(0, 0, w, h, r, Paint.Radial(Color.Clear, new Color(0.02f, 0.03f, 0.08f, 0.5f), new Vector2(w * 0.5f, h * 0.45f), h * 0.72f));
        p.StrokeRoundedRect(0, 0, w, h, r, 3f, new Color(1f, 1f, 1f, 0.07f));
        // Inset by 3 pixels with the corner radius cut by the same 3, so this dark line runs
        // parallel to the light outer one around the corners.
        p.StrokeRoundedRect(3, 3, w - 6, h - 6, r - 3, 2f, new Color(0f, 0f, 0f, 0.25f));
        return p.ToSprite(ppu, name: "board/background");
    }

    private static Sprite PaintPeg()
    {
        const float ppu = 200f;
        // Room around the disc for the drop shadow.
        var size = (int)(PegRadius * ppu * 2f) + 24;
        var c = size * 0.5f;
        var radius = PegRadius * ppu;
        using var body = new Painter(size, size);
        body.FillCircle(c, c, radius, Paint.Radial(BoardPalette.Ivory, Color.Lerp(BoardPalette.Ivory, BoardPalette.IvoryRim, 0.55f), new Vector2(c - radius * 0.3f, c - radius * 0.35f), radius * 1.3f));
        // A radius reduced by half the stroke width puts the ring's outer edge at the 40-pixel peg
        // radius, so the rim does not enlarge the peg.
        body.StrokeCircle(c, c, radius - 1.2f, 2.4f, BoardPalette.IvoryRim);
        body.FillEllipse(c - radius * 0.3f, c - radius * 0.38f, radius * 0.38f, radius * 0.24f, new Color(1f, 1f, 1f, 0.75f));
        // Added once the body is complete, since the call takes no shape of its own. The 104-pixel
        // canvas leaves 12 pixels around the disc for it.
        body.DropShadow(2, 4, 4f, BoardPalette.Shadow);
        return body.ToSprite(ppu, name: "board/peg");
    }

    private static Sprite PaintPegGlow()
    {
        const float ppu = 100f;
        var size = 96;
        using var p = new Painter(size, size);
        p.RadialGlow(size * 0.5f, size * 0.5f, size * 0.5f, BoardPalette.PegGlow, 1.6f);
        // The disc is 5% wider than the peg, 21 pixels against 20 at this ppu, so a bright rim
        // shows around a peg drawn over it at the same scale.
        p.FillCircle(size * 0.5f, size * 0.5f, PegRadius * ppu * 1.05f, BoardPalette.PegGlow.WithAlpha(0.85f));
        return p.ToSprite(ppu, name: "board/peg-glow");
    }

    private static Sprite PaintBullet(Color body, Color dark, Color light, string name)
    {
        const float ppu = 200f;
        // Fixed in pixels: the radius takes 36 of the 48 from the centre and leaves 12 for the
        // shadow. A BulletRadius of 0.24 would already touch the edge.
        var size = 96;
        var c = size * 0.5f;
        var radius = BulletRadius * ppu;
        using var p = new Painter(size, size);
        p.FillCircle(c, c, radius, Paint.Radial(Color.Lerp(body, light, 0.35f), dark, new Vector2(c - radius * 0.35f, c - radius * 0.4f), radius * 1.5f));
        p.StrokeCircle(c, c, radius - 1.5f, 3f, Color.Lerp(dark, BoardPalette.Outline, 0.4f));
        p.FillEllipse(c - radius * 0.32f, c - radius * 0.4f, radius * 0.34f, radius * 0.22f, light.WithAlpha(0.9f));
        p.FillCircle(c + radius * 0.4f, c + radius * 0.42f, radius * 0.12f, light.WithAlpha(0.35f));
        p.DropShadow(2, 4, 4f, BoardPalette.Shadow);
        return p.ToSprite(ppu, name: name);
    }

    private static Sprite PaintZone(Color colour)
    {
        const float ppu = 100f;
        var w = (int)(ZoneWidth * ppu);
        var h = (int)(ZoneHeight * ppu);
        // The plate sits at (4, 3), which leaves 4 pixels on the left and right, 3 above and 7
        // below, where the shadow is shifted by 4.
        using var p = new Painter(w + 8, h + 10);
        const float r = 14f;
        p.FillRoundedRect(4, 3, w, h, r, Paint.Vertical(Color.Lerp(colour, Color.White, 0.18f), Color.Lerp(colour, BoardPalette.NavyDeep, 0.45f), 3, h + 3));
        // Lighter top edge and a darker rim, like the panels.
        p.FillRoundedRect(10, 7, w - 12, h * 0.28f, r * 0.6f, new Color(1f, 1f, 1f, 0.18f));
        p.StrokeRoundedRect(4, 3, w, h, r, 3f, Color.Lerp(colour, BoardPalette.Outline, 0.6f));
        p.DropShadow(0, 4, 5f, BoardPalette.Shadow);
        return p.ToSprite(ppu, name: "board/zone");
    }

    private static Sprite PaintBeam()
    {
        const float ppu = 50f;
        var w = 80;
        var h = 200;
        // Brightest along the middle and at the foot (the texture's bottom row), fading up and to the sides.
        using var mirror = new Painter(w, h);
        mirror.FillRoundedRect(w * 0.5f, 0, w * 0.5f, h, 0f, Paint.Horizontal(new Color(1f, 1f, 1f, 0.9f), Color.Clear, w * 0.5f, w));
        using var beam = new Painter(w, h);
        // The left half runs from clear to white and the mirror's right half back to clear, so the
        // two meet at the same 0.9 alpha in the middle.
        beam.FillRoundedRect(0, 0, w * 0.5f, h, 0f, Paint.Horizontal(Color.Clear, new Color(1f, 1f, 1f, 0.9f), 0, w * 0.5f));
        beam.DrawPainter(mirror, 0, 0);
        // Done after the halves are joined so both fade alike, from nothing at the top to full
        // strength at the foot, where the pivot lies.
        beam.FadeVertical(0f, 1f);
        return beam.ToSprite(ppu, new Vector2(0.5f, 0f), "board/beam");
    }

    private static Sprite PaintFinish()
    {
        const float ppu = 50f;
        var w = (int)(BoardWidth * ppu);
        var h = 30;
        using var p = new Painter(w, h);
        p.FillRoundedRect(0, 4, w, h - 8, 10f, Paint.Vertical(BoardPalette.NavyDeep, new Color(0.04f, 0.05f, 0.1f, 1f), 4, h - 4));
        // Starts and ends 12 pixels in, clear of the bar's 10-pixel corner rounding.
        p.Line(new Vector2(12, 6), new Vector2(w - 12, 6), 2f, BoardPalette.Gold.WithAlpha(0.7f));
        return p.ToSprite(ppu, name: "board/finish");
    }
}
