/*
 * Checks how a layer moves its two tiles left and wraps them round. Layer builds a template with
 * tiles A and B one width apart and returns an instantiated copy. The tests then call Move
 * directly, so the distance is exactly speed times the argument and no frame time is involved.
 */
using System.Numerics;
using Quillorb.Engine.Objects;

namespace Quillorb.Game.Tests.CameraViews;

public sealed class ParallaxLayerTests : IDisposable
{
    private readonly BareScene _scene = new();

    public void Dispose() => _scene.Dispose();

    private ParallaxLayer Layer(float speed, float width) => _scene.Run(() =>
    {
        var template = GameObject.CreateTemplate("Layer");
        var layer = template.AddComponent<ParallaxLayer>();
        layer.Speed = speed;
        layer.Width = width;
        // Both tiles sit at y 3 so that a wrap which disturbed the height would show up.
        GameObject.CreateChild("A", template.Transform).Transform.LocalPosition = new Vector3(0f, 3f, 0f);
        GameObject.CreateChild("B", template.Transform).Transform.LocalPosition = new Vector3(width, 3f, 0f);
        return GameObject.Instantiate(layer);
    });

    [Fact]
    public void Tile_leaving_on_the_left_comes_back_right_behind_the_other()
    {
        var layer = Layer(speed: 2f, width: 16f);
        var a = layer.Left!;
        var b = layer.Right!;
        _scene.Host.Run(() => layer.Move(3.9f)); // 7.8 left: not yet a whole width
        Assert.Same(a, layer.Left);
        Assert.Equal(-7.8f, a.Position.X, 4);

        // A would stand at -16.2, past one full width, so it jumps two widths to the right: -16.2
        // + 32 = 15.8. Left and Right then swap roles.
        _scene.Host.Run(() => layer.Move(4.2f)); // 16.2 in all: A wraps
        Assert.Same(b, layer.Left);
        Assert.Same(a, layer.Right);
        Assert.Equal(-0.2f, b.Position.X, 4);
        Assert.Equal(15.8f, a.Position.X, 4);
        Assert.Equal(3f, a.Position.Y);
    }

    /// <summary>
    /// Each step is shorter than the width of 16, so one wrap per Move is enough. The runs cover
    /// 74, 117 and 319.6 units, which makes 4, 7 and 19 wraps.
    /// </summary>
    [Theory]
    [InlineData(0.37f, 200)]
    [InlineData(1.3f, 90)]
    [InlineData(7.99f, 40)]
    public void Tiles_stay_one_width_apart_and_cover_the_view_while_scrolling(float step, int steps)
    {
        var layer = Layer(speed: 1f, width: 16f);
        for (var i = 0; i < steps; i++)
        {
            _scene.Host.Run(() => layer.Move(step));
            Assert.Equal(16f, layer.Right!.Position.X - layer.Left!.Position.X, 3);
            // Centres in (−w, w]: tiles of width w centred there always cover x −8..8.
            Assert.InRange(layer.Left.Position.X, -16f, 0.001f);
        }
    }

    [Fact]
    public void A_step_longer_than_a_width_wraps_only_once()
    {
        var layer = Layer(speed: 1f, width: 16f);
        var a = layer.Left!;
        // A lands at -40 + 32 = -8 and B at 16 - 40 = -24. B is not wrapped as well, although it
        // too is beyond -16.
        _scene.Host.Run(() => layer.Move(40f));
        Assert.Same(a, layer.Right);
        Assert.Equal(-40f + 32f, a.Position.X, 4);
        Assert.Equal(-24f, layer.Left!.Position.X, 4);
    }

    [Fact]
    public void A_layer_needs_two_tiles()
    {
        var error = Assert.ThrowsAny<Exception>(() => _scene.Run(() =>
        {
            var go = new GameObject("Lonely");
            GameObject.CreateChild("Only", go.Transform);
            return go.AddComponent<ParallaxLayer>();
        }));
        // The exception may arrive wrapped, so the inner message is preferred when there is one.
        Assert.Contains("two tile children", (error.InnerException ?? error).Message);
    }
}
