/*
 * Paints the settings popup's switch faces and row icons in code. Each property looks its sprite
 * up in s_art under a text key and hands over the method that draws it, so nothing is painted
 * until a property is read. Both switch faces come from one painter and share its geometry,
 * because SettingsTemplates lays the on face over the off face as the toggle's checkmark. The
 * icons are built from overlapping ivory shapes and finished with one dark outline.
 */
using System.Numerics;
using Quillorb.Engine.Rendering;

/// <summary>The settings popup's own art: the on and off faces of its switches and the row icons.</summary>
public static class SettingsArt
{
    private static readonly ArtCache<string, Sprite> s_art = new();

    private static readonly Color s_ivory = Color.FromHex("#F2E6C9");
    private static readonly Color s_ink = Color.FromHex("#121829");

    /// <summary>A slate track with its knob at the left.</summary>
    public static Sprite SwitchOff => s_art.Get("switch off", () => PaintSwitch(UiArt.SecondaryColor, knobRight: false));

    /// <summary>A green track with its knob at the right; drawn over the off face while on.</summary>
    public static Sprite SwitchOn => s_art.Get("switch on", () => PaintSwitch(UiArt.PrimaryColor, knobRight: true));

    public static Sprite Speaker => s_art.Get("icon speaker", PaintSpeaker);

    public static Sprite Note => s_art.Get("icon note", PaintNote);

    public static Sprite Phone => s_art.Get("icon phone", PaintPhone);

    private static Sprite PaintSwitch(Color color, bool knobRight)
    {
        using var p = new Painter(180, 100);
        var dark = Color.Lerp(color, Color.FromHex("#101423"), 0.45f);
        // The dark copy sits 6 pixels lower than the face, so a lip shows under the track from y
        // 90 to 96.
        p.FillRoundedRect(6, 12, 168, 84, 42, dark);
        p.FillRoundedRect(6, 6, 168, 84, 42, Paint.Vertical(Color.Lerp(dark, color, 0.55f), color, 6, 90));
        p.StrokeRoundedRect(6, 6, 168, 84, 42, 3, dark);
        // The knob is centred on the track's round ends: 6 + 42 = 48 at the left, 174 - 42 = 132
        // at the right. Its radius of 36 against the track's 42 leaves an even 6 pixel rim.
        var cx = knobRight ? 132f : 48f;
        p.FillCircle(cx, 52, 36, Color.FromHex("#0E1326").WithAlpha(0.35f));
        p.FillCircle(cx, 48, 36, Paint.Vertical(Color.FromHex("#FFF8E8"), s_ivory, 12, 84));
        p.StrokeCircle(cx, 48, 36, 3, Color.Lerp(s_ivory, s_ink, 0.45f));
        return p.ToSprite(100f, null, knobRight ? "switch on" : "switch off");
    }

    private static Sprite PaintSpeaker()
    {
        using var p = new Painter(96, 96);
        p.FillRoundedRect(10, 34, 20, 28, 4, s_ivory);
        // The cone starts at x 26, inside the box that ends at 30, so no gap shows between them.
        p.FillPolygon([new(26, 34), new(50, 14), new(50, 82), new(26, 62)], s_ivory);
        Arc(p, 50, 48, 18, 6);
        Arc(p, 50, 48, 32, 6);
        p.Outline(3, s_ink);
        return p.ToSprite(100f, null, "icon speaker");
    }

    // The right-hand arc of a sound ring, from -50° to 50°, as short strokes.
    private static void Arc(Painter p, float cx, float cy, float radius, float thickness)
    {
        // Ten strokes of 10° each: the first runs from -50° to -40°, the last from 40° to 50°.
        // Each starts where the one before it ended, so the ring has no breaks.
        const int steps = 10;
        for (var i = 0; i < steps; i++)
        {
            var a0 = (-50f + 100f * i / steps) * MathF.PI / 180f;
            var a1 = (-50f + 100f * (i + 1) / steps) * MathF.PI / 180f;
            p.Line(new Vector2(cx + radius * MathF.Cos(a0), cy + radius * MathF.Sin(a0)),
                new Vector2(cx + radius * MathF.Cos(a1), cy + radius * MathF.Sin(a1)), thickness, s_ivory);
        }
    }

    private static Sprite PaintNote()
    {
        using var p = new Painter(96, 96);
        p.FillEllipse(28, 74, 16, 12, s_ivory);
        p.FillEllipse(70, 64, 16, 12, s_ivory);
        p.FillRoundedRect(38, 16, 8, 58, 3, s_ivory);
        p.FillRoundedRect(80, 8, 8, 56, 3, s_ivory);
        p.FillPolygon([new(38, 16), new(88, 6), new(88, 22), new(38, 32)], s_ivory);
        p.Outline(3, s_ink);
        return p.ToSprite(100f, null, "icon note");
    }

    private static Sprite PaintPhone()
    {
        using var p = new Painter(96, 96);
        p.FillRoundedRect(32, 10, 32, 76, 8, s_ivory);
        p.FillRoundedRect(37, 18, 22, 54, 3, Color.FromHex("#3A4668"));
        foreach (var x in new[] { 14f, 82f })
        {
            // The zigzag bends towards the phone on both sides: x 14 goes to 20, and x 82 goes to
            // 76, clear of the body at 32 to 64.
            p.Line(new Vector2(x, 30), new Vector2(x + (x < 48 ? 6 : -6), 40), 5, s_ivory);
            p.Line(new Vector2(x + (x < 48 ? 6 : -6), 40), new Vector2(x, 50), 5, s_ivory);
            p.Line(new Vector2(x, 50), new Vector2(x + (x < 48 ? 6 : -6), 60), 5, s_ivory);
        }
        p.Outline(3, s_ink);
        return p.ToSprite(100f, null, "icon phone");
    }
}
