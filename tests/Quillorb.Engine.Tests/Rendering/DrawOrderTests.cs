/*
 * Checks the order in which the render system draws renderers, which of them it leaves out, and
 * that building the list costs no memory once warm. Make creates a renderer with a given layer,
 * order and depth, and DrawnNames runs a draw and reads the names back from the render system's
 * DrawList. Plain renderers compare by their own keys, while a SortingGroup stands in its parent's
 * list as one entry and sorts its members among themselves.
 */
using System.Numerics;
using Quillorb.Engine.Hosting;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Rendering;

namespace Quillorb.Engine.Tests.Rendering;

/// <summary>
/// xUnit runs the classes of one collection one after another, so this class does not run alongside
/// the other allocation test that names the same collection.
/// </summary>
[Collection(CountedAloneCollection.Name)]
public class DrawOrderTests
{
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// Shared by the renderers so that only their sort keys differ.
    /// </summary>
    private readonly Sprite _sprite = Sprite.Create(Texture.White, 1f);

    /// <summary>
    /// With no parent the object becomes a root. The depth is set as a local position, so under a
    /// parent it is relative to that parent.
    /// </summary>
    private SpriteRenderer Make(string name, int layer, int order, float z, Transform? parent = null)
    {
        var go = parent is null ? new GameObject(name) : GameObject.CreateChild(name, parent);
        go.Transform.LocalPosition = new Vector3(0, 0, z);
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = _sprite;
        r.SortingLayerId = layer;
        r.SortingOrder = order;
        return r;
    }

    /// <summary>
    /// Reads the list and not the recorded calls. No test here makes a camera, and the list is
    /// built all the same.
    /// </summary>
    private string[] DrawnNames(RecordingRenderBackend backend)
    {
        _host.Engine.Render.Draw(backend);
        return _host.Engine.Render.DrawList.Select(r => r.GameObject.Name).ToArray();
    }

    [Theory]
    [InlineData(0, 0, 0f, 1, -50, 0f, true)]   // lower layer first, whatever the order
    [InlineData(2, 0, 0f, 1, 0, 0f, false)]
    [InlineData(1, -1, 0f, 1, 0, 0f, true)]    // same layer: lower order first
    [InlineData(1, 3, -5f, 1, 2, 20f, false)]  // order beats depth
    [InlineData(1, 0, 11f, 1, 0, 10f, true)]   // equal keys: farther (larger z) first
    [InlineData(1, 0, 8f, 1, 0, 10f, false)]
    [InlineData(1, 0, 10f, 1, 0, 10f, true)]   // all equal: creation order
    public void Plain_renderers_sort_by_layer_then_order_then_depth_then_creation(
        int layerA, int orderA, float zA, int layerB, int orderB, float zB, bool aFirst)
    {
        _host.Run(() =>
        {
            // "a" is made first in each row, which is what decides the last row, where all the
            // keys are equal.
            Make("a", layerA, orderA, zA);
            Make("b", layerB, orderB, zB);
            var names = DrawnNames(new RecordingRenderBackend());
            Assert.Equal(aFirst ? new[] { "a", "b" } : new[] { "b", "a" }, names);
        });
    }

    [Fact]
    public void A_sorting_group_sorts_its_subtree_as_one_unit_by_its_own_key()
    {
        _host.Run(() =>
        {
            var below = Make("below", SortingLayers.Default, 4, 0f);
            var groupRoot = new GameObject("zombie");
            var group = groupRoot.AddComponent<SortingGroup>();
            // Places the whole group between "below" at 4 and "above" at 6, although its members
            // have orders from -3 to 10.
            group.SortingOrder = 5;
            Make("body", SortingLayers.Default, 10, 0f, groupRoot.Transform);
            Make("shadow", SortingLayers.Default, -3, 0f, groupRoot.Transform);
            // The tie with the body at order 10 is settled by depth: z 5 is farther than 0, so the
            // arm draws before the body.
            Make("arm", SortingLayers.Default, 10, 5f, groupRoot.Transform); // same order as body, farther
            Make("above", SortingLayers.Default, 6, 0f);

            Assert.Equal(new[] { "below", "shadow", "arm", "body", "above" }, DrawnNames(new RecordingRenderBackend()));

            // Members keep their own keys once the group is gone: body and arm (10) now draw above "above" (6).
            GameObject.DestroyImmediate(group);
            Assert.Equal(new[] { "shadow", "below", "above", "arm", "body" }, DrawnNames(new RecordingRenderBackend()));
            Assert.True(EngineObject.Exists(below));
        });
    }

    [Fact]
    public void Groups_with_equal_keys_sort_by_the_group_depth_and_nested_groups_sort_inside_their_parent()
    {
        _host.Run(() =>
        {
            // Rows of zombies: same group order, the one with larger z is farther and draws first.
            var near = new GameObject("nearRow");
            near.Transform.LocalPosition = new Vector3(0, 0, 10.8f);
            near.AddComponent<SortingGroup>();
            // The near body's order of 0 is below the far body's 100, yet it draws later: the two
            // rows meet only through their groups, which have equal orders and differ in z, 10.8
            // against 11.
            Make("nearBody", SortingLayers.Default, 0, 0f, near.Transform);

            var far = new GameObject("farRow");
            far.Transform.LocalPosition = new Vector3(0, 0, 11f);
            far.AddComponent<SortingGroup>();
            Make("farBody", SortingLayers.Default, 100, 0f, far.Transform);
            var inner = GameObject.CreateChild("gun", far.Transform);
            // The gun enters the far row's list with this -1, ahead of the body's 100. The
            // barrel's own 50 is compared only inside the gun.
            inner.AddComponent<SortingGroup>().SortingOrder = -1;
            Make("gunBarrel", SortingLayers.Default, 50, 0f, inner.Transform);

            Assert.Equal(new[] { "gunBarrel", "farBody", "nearBody" }, DrawnNames(new RecordingRenderBackend()));
        });
    }

    [Fact]
    public void Disabled_renderers_inactive_objects_and_renderers_without_content_are_not_drawn()
    {
        _host.Run(() =>
        {
            Make("shown", 1, 0, 0f);
            Make("disabled", 1, 0, 0f).Enabled = false;
            Make("inactive", 1, 0, 0f).GameObject.SetActive(false);
            Make("empty", 1, 0, 0f).Sprite = null;
            // An object switched off and on again has to return to the list. Its order of 1 puts
            // it after "shown".
            var toggled = Make("toggled", 1, 1, 0f);
            toggled.GameObject.SetActive(false);
            toggled.GameObject.SetActive(true);

            Assert.Equal(new[] { "shown", "toggled" }, DrawnNames(new RecordingRenderBackend()));
        });
    }

    [Fact]
    public void Building_the_draw_list_in_steady_state_allocates_nothing()
    {
        _host.Run(() =>
        {
            var root = new GameObject("group");
            root.AddComponent<SortingGroup>();
            // Spreads the renderers over three layers and seven orders, with the even ones in the
            // group and the odd ones at the root, so both kinds of sorting are measured.
            for (var i = 0; i < 50; i++)
                Make("r" + i, i % 3, i % 7, i * 0.1f, i % 2 == 0 ? root.Transform : null);
            var render = _host.Engine.Render;
            // The first builds may grow buffers, so only a later one is measured.
            render.BuildDrawList();
            render.BuildDrawList();
            var before = GC.GetAllocatedBytesForCurrentThread();
            render.BuildDrawList();
            // The counter is read before Assert.Equal is entered, so what the assertion itself
            // allocates is not counted.
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        });
    }
}
