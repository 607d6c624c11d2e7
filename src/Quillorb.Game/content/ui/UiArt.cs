/*
 * Paints the shared UI sprites in code and holds the palette used by them and by the templates.
 * Each sprite property asks one cache for its key and passes along the method that can paint it.
 * Panels, buttons, pills and bars become nine-slice sprites through Sliced or BarSprite, while the
 * coin, gem, gear and disc go through ToSprite with no slice border. Each paint method disposes
 * its Painter on return, so the sprite must be made before that. Coordinates are texture pixels,
 * with y growing downwards.
 */
using System.Numerics;
using Quillorb.Engine.Rendering;

/// <summary>The screens' art, painted once per run and shared by every template.</summary>
public static class UiArt
{
    public static readonly Color PanelColor = Color.FromHex("#26304F");
    public static readonly Color PrimaryColor = Color.FromHex("#4CC266");
    public static readonly Color SecondaryColor = Color.FromHex("#5B6B86");
    public static readonly Color DangerColor = Color.FromHex("#E5484D");
    public static readonly Color CoinColor = Color.FromHex("#FFC83D");
    public static readonly Color GemColor = Color.FromHex("#FF4FA3");
    public static readonly Color TextColor = Color.FromHex("#FBF8F0");
    public static readonly Color TextOutline = Color.FromHex("#141A2E");
    public static readonly Color Backdrop = Color.FromHex("#0E1326").WithAlpha(0.72f);

    // Nine-slice border of the panel and button sprites, in texture pixels.
    public const float SliceBorder = 44f;

    /// <summary>
    /// A border of 44 on each side leaves 128 - 2 × 44 = 40 pixels in the middle to stretch. The
    /// panel's corner ends at 4 + 36 = 40, inside the border, so it keeps its shape at any size.
    /// </summary>
    private const int SliceSize = 128;

    /// <summary>
    /// The key alone tells two pictures apart: the three buttons share the sprite name "button", so
    /// a new colour needs a key of its own.
    /// </summary>
    private static readonly ArtCache<string, Sprite> s_art = new();

    public static Sprite Panel => s_art.Get("panel", PaintPanel);

    public static Sprite PrimaryButton => s_art.Get("button primary", () => PaintButton(PrimaryColor));

    public static Sprite SecondaryButton => s_art.Get("button secondary", () => PaintButton(SecondaryColor));

    public static Sprite DangerButton => s_art.Get("button danger", () => PaintButton(DangerColor));

    public static Sprite Pill => s_art.Get("pill", PaintPill);

    public static Sprite Coin => s_art.Get("coin", PaintCoin);

    public static Sprite Gem => s_art.Get("gem", PaintGem);

    public static Sprite Gear => s_art.Get("gear", PaintGear);

    public static Sprite Disc => s_art.Get("disc", PaintDisc);

    /// <summary>The groove of a health bar: dark, rimmed, filling its whole rectangle.</summary>
    public static Sprite BarBack => s_art.Get("bar back", PaintBarBack);

    /// <summary>The fill of a health bar: white with a soft top light, tinted by the bar's colour.</summary>
    public static Sprite BarFill => s_art.Get("bar fill", PaintBarFill);

    /// <summary>
    /// The caller still owns the painter and disposes it after this returns, so the pixels are
    /// turned into a texture here.
    /// </summary>
    private static Sprite Sliced(Painter painter, string name)
    {
        var texture = painter.ToTexture(name);
        var b = SliceBorder;
        return new Sprite(texture, texture.Bounds, new Vector2(0.5f, 0.5f), 100f, name, new Vector4(b, b, b, b));
    }

    private static Sprite PaintPanel()
    {
        using var p = new Painter(SliceSize, SliceSize);
        var top = Color.Lerp(PanelColor, Color.White, 0.1f).WithAlpha(0.92f);
        var body = PanelColor.WithAlpha(0.92f);
        p.FillRoundedRect(4, 4, 120, 120, 36, Paint.Vertical(top, body, 4, 40));
        // The lighter top edge that lifts the panel off the board.
        p.FillRoundedRect(14, 7, 100, 5, 2.5f, Color.Lerp(PanelColor, Color.White, 0.35f).WithAlpha(0.9f));
        p.StrokeRoundedRect(4, 4, 120, 120, 36, 3, Color.FromHex("#121829"));
        return Sliced(p, "panel");
    }

    /// <summary>
    /// The lip, face, highlight and stroke are all derived from the one colour, so a new kind of
    /// button needs only a colour and a key.
    /// </summary>
    private static Sprite PaintButton(Color color)
    {
        using var p = new Painter(SliceSize, SliceSize);
        var dark = Color.Lerp(color, Color.FromHex("#101423"), 0.45f);
        // A darker lip under the face gives the button its depth.
        p.FillRoundedRect(4, 10, 120, 114, 32, dark);
        // The face ends at y 114 and the lip beneath it at 124, which leaves 10 pixels of the dark
        // colour showing at the bottom.
        p.FillRoundedRect(4, 4, 120, 110, 32, Paint.Vertical(Color.Lerp(color, Color.White, 0.2f), color, 4, 110));
        p.FillRoundedRect(16, 10, 96, 6, 3, Color.Lerp(color, Color.White, 0.45f).WithAlpha(0.8f));
        p.StrokeRoundedRect(4, 4, 120, 120, 32, 3, dark);
        return Sliced(p, "button");
    }

    private static Sprite PaintPill()
    {
        using var p = new Painter(SliceSize, SliceSize);
        // The radius 44 is half the height of 88, which makes both ends full half circles.
        p.FillRoundedRect(4, 20, 120, 88, 44, Color.FromHex("#161D36").WithAlpha(0.85f));
        p.StrokeRoundedRect(4, 20, 120, 88, 44, 3, Color.FromHex("#0D1224"));
        return Sliced(p, "pill");
    }

    private static Sprite PaintCoin()
    {
        using var p = new Painter(96, 96);
        // The dark disc sits 4 pixels lower than the face painted over it, so only a thin crescent
        // shows as the coin's edge.
        p.FillCircle(48, 50, 42, Color.FromHex("#B7790F"));
        p.FillCircle(48, 46, 42, Paint.Vertical(Color.FromHex("#FFE07A"), CoinColor, 4, 88));
        p.StrokeCircle(48, 46, 30, 4, Color.FromHex("#D99A1E"));
        p.FillRoundedRect(42, 28, 12, 36, 5, Color.FromHex("#E3A526"));
        p.Outline(3, Color.FromHex("#7A4E08"));
        return p.ToSprite(100f, null, "coin");
    }

    private static Sprite PaintGem()
    {
        using var p = new Painter(96, 96);
        var light = Color.Lerp(GemColor, Color.White, 0.45f);
        var dark = Color.Lerp(GemColor, Color.FromHex("#3A0A24"), 0.4f);
        p.FillPolygon([new(48, 6), new(88, 38), new(48, 90), new(8, 38)], GemColor);
        // The light facet covers the upper right and the dark one the lower left; the other two
        // quarters keep the base colour painted first.
        p.FillPolygon([new(48, 6), new(88, 38), new(48, 38)], light);
        p.FillPolygon([new(8, 38), new(48, 38), new(48, 90)], dark);
        p.FillPolygon([new(30, 20), new(48, 6), new(48, 24)], Color.White.WithAlpha(0.7f));
        p.Outline(3, Color.FromHex("#5C0F36"));
        return p.ToSprite(100f, null, "gem");
    }

    private static Sprite PaintGear()
    {
        using var p = new Painter(96, 96);
        var body = Color.FromHex("#DDE3F0");
        // Eight points stand 360 / 8 = 45 degrees apart, and 22.5 is half that step.
        p.FillStar(48, 48, 8, 44, 34, body, 22.5f);
        // The disc has the star's inner radius, 34, so it rounds off the body between the teeth.
        // The hub is painted over it and is not a hole.
        p.FillCircle(48, 48, 34, body);
        p.FillCircle(48, 48, 15, Color.FromHex("#3A4668"));
        p.Outline(3, Color.FromHex("#1B2340"));
        return p.ToSprite(100f, null, "gear");
    }

    // Bars are a few canvas units high, so their slices are small and the shape fills the texture edge to edge.
    private const float BarSlice = 12f;

    private static Sprite PaintBarBack()
    {
        using var p = new Painter(64, 32);
        p.FillRoundedRect(1, 1, 62, 30, 13, Color.FromHex("#0D1224"));
        // Inset by 3 pixels with the radius cut from 13 to 10, so the rim stays equally wide
        // around the corners.
        p.FillRoundedRect(4, 4, 56, 24, 10, Paint.Vertical(Color.FromHex("#1B2340"), Color.FromHex("#2A3456"), 4, 28));
        return BarSprite(p, "bar back");
    }

    private static Sprite PaintBarFill()
    {
        using var p = new Painter(64, 32);
        // Kept near white because the image's colour tints it; a coloured texture would shift
        // every bar's hue.
        p.FillRoundedRect(0, 0, 64, 32, 14, Paint.Vertical(Color.White, Color.FromHex("#C9CED8"), 0, 32));
        p.FillRoundedRect(8, 4, 48, 6, 3, Color.White.WithAlpha(0.55f));
        return BarSprite(p, "bar fill");
    }

    /// <summary>
    /// Works like Sliced but with the 12 pixel border, which leaves 64 - 24 = 40 by 32 - 24 = 8
    /// pixels to stretch.
    /// </summary>
    private static Sprite BarSprite(Painter painter, string name)
    {
        var texture = painter.ToTexture(name);
        return new Sprite(texture, texture.Bounds, new Vector2(0.5f, 0.5f), 100f, name, new Vector4(BarSlice, BarSlice, BarSlice, BarSlice));
    }

    private static Sprite PaintDisc()
    {
        using var p = new Painter(128, 128);
        // Plain white so that an image can tint it; radius 60 leaves a clear margin of 4 pixels on
        // each side.
        p.FillCircle(64, 64, 60, Color.White);
        return p.ToSprite(100f, null, "disc");
    }
}
