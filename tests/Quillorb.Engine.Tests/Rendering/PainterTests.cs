using System.Numerics;
using Quillorb.Engine.Rendering;

namespace Quillorb.Engine.Tests.Rendering;

public class PainterTests
{
    [Theory]
    [InlineData(32, 32, 1f, 1f)]   // centre: fully covered
    [InlineData(32, 45, 1f, 1f)]   // inside, near the edge
    [InlineData(32, 50, 0f, 0f)]   // well outside
    [InlineData(0, 0, 0f, 0f)]
    public void A_filled_circle_covers_inside_and_leaves_outside_clear(int x, int y, float min, float max)
    {
        var p = new Painter(64, 64).FillCircle(32.5f, 32.5f, 14f, Color.White);
        var a = p.AlphaAt(x, y);
        Assert.InRange(a, min, max);
    }

    [Fact]
    public void The_circle_edge_is_antialiased_with_coverage_between_zero_and_one()
    {
        // Pixel (46, 32) is centred 14 px from the centre: exactly on the edge, half covered.
        var p = new Painter(64, 64).FillCircle(32.5f, 32.5f, 14f, Color.White);
        Assert.Equal(0.5f, p.AlphaAt(46, 32), 2);
        var ring = Enumerable.Range(0, 64).Select(x => p.AlphaAt(x, 32)).Where(a => a is > 0f and < 1f).ToList();
        Assert.Equal(2, ring.Count); // one soft pixel on each side of the row
    }

    [Fact]
    public void Shapes_composite_over_what_is_already_drawn()
    {
        var p = new Painter(8, 8).Clear(Color.Blue).FillRoundedRect(0, 0, 8, 8, 0, Color.Red.WithAlpha(0.5f));
        var c = p.GetPixel(4, 4);
        Assert.Equal(0.5f, c.R, 3);
        Assert.Equal(0.5f, c.B, 3);
        Assert.Equal(1f, c.A, 3);
    }

    [Fact]
    public void Outline_adds_a_rim_outside_the_shape_and_leaves_the_inside_colour()
    {
        var p = new Painter(40, 40).FillCircle(20f, 20f, 10f, Color.White).Outline(3f, Color.Black);
        Assert.Equal(Color.White, p.GetPixel(20, 20));
        var rim = p.GetPixel(31, 20); // 11.5 px from centre: inside the 3 px rim
        Assert.InRange(rim.A, 0.95f, 1f);
        Assert.True(rim.R < 0.05f);
        Assert.Equal(0f, p.AlphaAt(36, 20)); // beyond the rim
    }

    [Fact]
    public void Drop_shadow_lies_behind_offset_and_soft()
    {
        var p = new Painter(64, 64).FillRoundedRect(16, 16, 20, 20, 4, Color.White).DropShadow(6, 6, 4f, Color.Black.WithAlpha(0.6f));
        Assert.Equal(Color.White, p.GetPixel(26, 26)); // the shape stays on top
        var shadow = p.AlphaAt(40, 40);                 // below-right of the shape
        Assert.InRange(shadow, 0.05f, 0.6f);
        Assert.Equal(0f, p.AlphaAt(8, 8), 3);          // nothing up-left
    }

    [Fact]
    public void Polygons_and_gradients_fill_where_expected()
    {
        var p = new Painter(20, 20).FillTriangle(new Vector2(0, 0), new Vector2(20, 0), new Vector2(0, 20),
            Paint.Vertical(Color.Red, Color.Blue, 0f, 20f));
        Assert.Equal(1f, p.AlphaAt(2, 2));
        Assert.Equal(0f, p.AlphaAt(18, 18));
        Assert.True(p.GetPixel(2, 1).R > 0.9f);
        Assert.True(p.GetPixel(1, 17).B > 0.8f);
    }

    [Fact]
    public void To_texture_gives_straight_alpha_bytes()
    {
        var tex = new Painter(2, 1).FillRoundedRect(0, 0, 1, 1, 0, new Color(1f, 0.5f, 0f, 0.5f)).ToTexture("half");
        Assert.Equal(new byte[] { 255, 128, 0, 128, 0, 0, 0, 0 }, tex.Pixels);
        Assert.Equal("half", tex.Name);
    }

    [Fact]
    public void Noise_is_deterministic_in_range_and_seeded()
    {
        for (var i = 0; i < 200; i++)
        {
            var v = Noise.Fractal(i * 0.37f, i * 0.11f, 4, 7);
            Assert.InRange(v, 0f, 1f);
            Assert.Equal(v, Noise.Fractal(i * 0.37f, i * 0.11f, 4, 7));
        }
        Assert.NotEqual(Noise.Value(3.3f, 1.7f, 1), Noise.Value(3.3f, 1.7f, 2));
    }

    // Leaves most of the canvas clear, so anything left on a reused canvas would show.
    private static byte[] PaintBadge(Painter p) =>
        p.FillCircle(12f, 10f, 6f, Paint.Vertical(Color.White, Color.Blue.WithAlpha(0.6f), 4f, 16f))
            .Outline(2f, Color.Black)
            .DropShadow(1, 2, 2f, Color.Black.WithAlpha(0.4f))
            .ToRgba();

    [Theory]
    [InlineData(24, 20)] // the same size as the painter before it
    [InlineData(40, 33)] // a smaller painter on a larger canvas: only its own pixels come out
    public void A_painter_on_a_canvas_given_back_paints_what_a_painter_on_a_new_canvas_paints(int firstWidth, int firstHeight)
    {
        var pool = new CanvasPool();
        using (var first = new Painter(firstWidth, firstHeight, pool))
            first.Clear(Color.Red).FillCircle(20f, 20f, 30f, Color.Green);
        Assert.Equal(1, pool.KeptCount);

        using var again = new Painter(24, 20, pool);
        Assert.Equal(0, pool.KeptCount); // it took the canvas the first painter gave back
        using var fresh = new Painter(24, 20, new CanvasPool());
        Assert.Equal(PaintBadge(fresh), PaintBadge(again));
    }

    [Fact]
    public void A_painter_disposed_twice_gives_its_canvas_back_once()
    {
        var pool = new CanvasPool();
        var done = new Painter(8, 8, pool);
        done.Dispose();
        done.Dispose();

        // Two painters on one canvas would paint over each other.
        using var a = new Painter(8, 8, pool);
        using var b = new Painter(8, 8, pool);
        a.Clear(Color.Red);
        b.Clear(Color.Blue);
        Assert.Equal(Color.Red, a.GetPixel(3, 3));
        Assert.Equal(Color.Blue, b.GetPixel(3, 3));
    }

    [Fact]
    public void A_disposed_painter_refuses_to_paint_or_give_pixels()
    {
        var p = new Painter(8, 8);
        p.Dispose();
        Assert.Throws<ObjectDisposedException>(() => p.FillCircle(4f, 4f, 2f, Color.White));
        Assert.Throws<ObjectDisposedException>(() => p.Blend(1, 1, Color.White));
        Assert.Throws<ObjectDisposedException>(() => p.ToRgba());
    }
}
