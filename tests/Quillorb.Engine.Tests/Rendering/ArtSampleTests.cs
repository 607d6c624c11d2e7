/*
 * Draws sample sprites with chained Painter calls and checks a few pixels of one of them. The
 * helpers return a painter of the requested size, with the body inset to leave room for its
 * outline and shadow. The test samples an unlit peg at its centre, its rim and below it, and those
 * checks run whether or not an output folder is set. With a folder set, it goes on to lay the
 * sprites out on one sheet and write that as a PNG.
 */
using System.Numerics;
using Quillorb.Engine.Rendering;

namespace Quillorb.Engine.Tests.Rendering;

// Sample art built the way the game builds its own. Set QUILLORB_ART_DIR to a folder to also get PNGs to look at.
public class ArtSampleTests
{
    private static Painter Peg(int size, Color body, bool lit)
    {
        var p = new Painter(size, size);
        var c = size / 2f;
        var r = size * 0.32f;
        if (lit)
            p.RadialGlow(c, c, size * 0.5f, Color.FromHex("#FFD75E"), falloff: 1.2f);
        // The peg gets its own painter so that the outline and shadow are made from its shape
        // alone; it is then drawn over the glow already in p.
        var shape = new Painter(size, size)
            .FillCircle(c, c, r, Paint.Vertical(body.Lighter(0.25f), body.Darker(0.12f), c - r, c + r))
            .FillEllipse(c - r * 0.3f, c - r * 0.4f, r * 0.4f, r * 0.25f, Color.White.WithAlpha(0.55f))
            .Outline(1.5f, body.Darker(0.45f))
            .DropShadow(0, 2, 2.5f, Color.FromHex("#0B1020").WithAlpha(0.5f));
        return p.DrawPainter(shape, 0, 0);
    }

    private static Painter Panel(int w, int h)
    {
        var panel = Color.FromHex("#26304F");
        var p = new Painter(w, h);
        var body = new Painter(w, h)
            .FillRoundedRect(10, 8, w - 20, h - 22, 24, Paint.Vertical(panel.Lighter(0.12f), panel.Darker(0.1f), 8, h - 14))
            .StrokeRoundedRect(10, 8, w - 20, h - 22, 24, 3, panel.Lighter(0.22f).WithAlpha(0.6f))
            .Outline(3f, panel.Darker(0.5f))
            .DropShadow(0, 6, 7f, Color.FromHex("#0B1020").WithAlpha(0.55f));
        return p.DrawPainter(body, 0, 0);
    }

    private static Painter Bullet(int size, Color color)
    {
        var c = size / 2f;
        return new Painter(size, size)
            .FillCircle(c, c, size * 0.3f, Paint.Radial(color.Lighter(0.45f), color.Darker(0.15f), new Vector2(c - size * 0.1f, c - size * 0.1f), size * 0.4f))
            .Outline(2f, color.Darker(0.5f))
            .DropShadow(0, 2, 2f, Color.FromHex("#0B1020").WithAlpha(0.45f));
    }

    private static Painter Crown(int size)
    {
        var c = size / 2f;
        var green = Color.FromHex("#6E8F5E");
        return new Painter(size, size)
            .FillStar(c, c, 7, size * 0.45f, size * 0.3f, Color.FromHex("#E9B949"))
            .FillCircle(c, c, size * 0.3f, Paint.Vertical(green.Lighter(0.15f), green.Darker(0.2f), c - size * 0.3f, c + size * 0.3f))
            .Line(new Vector2(c - size * 0.12f, c + size * 0.1f), new Vector2(c + size * 0.12f, c + size * 0.12f), 4f, Color.FromHex("#2B2B33"))
            .FillCircle(c - size * 0.1f, c - size * 0.05f, size * 0.05f, Color.FromHex("#FFF27A"))
            .FillCircle(c + size * 0.1f, c - size * 0.05f, size * 0.05f, Color.FromHex("#FFF27A"))
            .Outline(3f, green.Darker(0.6f))
            .DropShadow(0, 4, 4f, Color.FromHex("#0B1020").WithAlpha(0.5f));
    }

    [Fact]
    public void Sample_art_has_an_opaque_body_a_darker_rim_and_a_soft_shadow()
    {
        var ivory = Color.FromHex("#F2E6C9");
        var peg = Peg(64, ivory, lit: false);
        // Two pixels below the middle, clear of the pale ellipse, which ends near y = 29.
        var centre = peg.GetPixel(32, 34);
        // The radius is 20.48, so this gives x = 53, just past the body's edge at 52.48 and inside
        // the 1.5 wide outline.
        var rim = peg.GetPixel(32 + (int)(64 * 0.32f) + 1, 32);
        Assert.Equal(1f, centre.A, 2);
        Assert.True(rim.R + rim.G + rim.B < centre.R + centre.G + centre.B - 0.5f, "the rim is darker than the body");
        // Body and outline end near y = 54, so the partial alpha at 56 comes from the shadow.
        Assert.InRange(peg.AlphaAt(32, 56), 0.01f, 0.6f); // shadow below

        var dir = Environment.GetEnvironmentVariable("QUILLORB_ART_DIR");
        if (string.IsNullOrEmpty(dir))
            return;
        var sheet = new Painter(640, 420).Clear(Color.FromHex("#1B2340"));
        sheet.DrawPainter(peg, 20, 20);
        sheet.DrawPainter(Peg(64, Color.Lerp(ivory, Color.FromHex("#FFD75E"), 0.6f), lit: true), 100, 20);
        var x = 200;
        foreach (var hex in new[] { "#E9B949", "#38D6F2", "#FF7A2E", "#A06BFF", "#5BE37D" })
        {
            sheet.DrawPainter(Bullet(48, Color.FromHex(hex)), x, 28);
            // Bullets are 48 wide, so a step of 56 leaves a gap of 8; the fifth starts at 424 and
            // ends at 472.
            x += 56;
        }
        sheet.DrawPainter(Panel(360, 220), 20, 120);
        sheet.DrawPainter(Crown(160), 420, 140);
        Directory.CreateDirectory(dir);
        PngWriter.Write(Path.Combine(dir, "art-samples.png"), sheet.ToTexture());
    }
}
