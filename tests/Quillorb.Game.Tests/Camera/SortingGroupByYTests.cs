/*
 * Checks that an object's sorting order follows its height, both through the component after a
 * frame and through the static OrderFor. The cases fit 100 minus the floor of y times
 * OrderPerUnit, or 100 plus it when Invert is off. Further tests cover movement within the same
 * frame and objects that have no SortingGroup.
 */
using System.Numerics;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Rendering;
using Quillorb.Render;

namespace Quillorb.Game.Tests.CameraViews;

public sealed class SortingGroupByYTests : IDisposable
{
    private readonly BareScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Rounding goes down, not toward zero: -0.5 becomes -1 and gives 101, while 10.99 becomes 10
    /// and gives 90. With 10 orders per unit, 2.3 becomes 23 and gives 77.
    /// </summary>
    [Theory]
    [InlineData(2.3f, 1, true, 98)]
    [InlineData(-0.5f, 1, true, 101)]
    [InlineData(0f, 1, true, 100)]
    [InlineData(10.99f, 1, true, 90)]
    [InlineData(-3f, 1, true, 103)]
    [InlineData(2.3f, 10, true, 77)]
    [InlineData(2.3f, 1, false, 102)]
    [InlineData(-0.5f, 1, false, 99)]
    [InlineData(-0.05f, 10, false, 99)]
    public void Order_follows_the_height_after_the_frame(float y, int orderPerUnit, bool invert, int expected)
    {
        var group = _scene.Run(() =>
        {
            var go = new GameObject("Pickup");
            var sg = go.AddComponent<SortingGroup>();
            var byY = go.AddComponent<SortingGroupByY>();
            byY.OrderPerUnit = orderPerUnit;
            byY.Invert = invert;
            go.Transform.Position = new Vector3(1f, y, 0f);
            return sg;
        });
        _scene.Host.Step();
        Assert.Equal(expected, group.SortingOrder);
        Assert.Equal(expected, SortingGroupByY.OrderFor(y, orderPerUnit, invert));
    }

    [Fact]
    public void Order_is_set_after_frame_updates_so_a_move_in_the_same_frame_counts()
    {
        var (group, mover) = _scene.Run(() =>
        {
            var go = new GameObject("Pickup");
            var sg = go.AddComponent<SortingGroup>();
            go.AddComponent<SortingGroupByY>();
            // The mover is added last, so a sorter working in the ordinary update could read the
            // height before the move and end at 98 instead of 97.
            return (sg, go.AddComponent<MoveUpEveryFrame>());
        });
        _scene.Host.Step(3);
        Assert.Equal(3f, mover.Transform.Position.Y, 4);
        Assert.Equal(97, group.SortingOrder);
    }

    [Fact]
    public void Without_a_sorting_group_the_renderers_keep_their_own_order()
    {
        var sprite = _scene.Run(() =>
        {
            var go = new GameObject("Bare");
            go.Transform.Position = new Vector3(0f, 5f, 0f);
            var renderer = go.AddComponent<SpriteRenderer>();
            renderer.SortingOrder = 7;
            go.AddComponent<SortingGroupByY>();
            return renderer;
        });
        _scene.Host.Step(2);

        Assert.Equal(7, sprite.SortingOrder);
        // The component must not add a group by itself, since that would change how the renderer
        // is sorted.
        Assert.Null(sprite.GetComponent<SortingGroup>());
    }

    private sealed class MoveUpEveryFrame : Component
    {
        /// <summary>
        /// Moves one unit per frame regardless of time, so the height equals the number of frames
        /// stepped.
        /// </summary>
        protected override void OnUpdate() => Transform.Position += Vector3.UnitY;
    }
}
