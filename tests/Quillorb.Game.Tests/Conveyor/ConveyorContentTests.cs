/*
 * Checks what ConveyorContent.Build assembles: the inlet and outlet points, the link to the hero's
 * ammo point, and the moving chevrons. ConveyorScene supplies a scene with an ammo point, while
 * BareScene has none and so exercises both the failure and the explicitly passed point.
 */
using System.Numerics;
using Quillorb.Engine.Hosting;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Rendering;

namespace Quillorb.Game.Tests.Conveyor;

public class ConveyorContentTests
{
    [Fact]
    public void Build_wires_the_inlet_outlet_and_the_scenes_hero_ammo_point()
    {
        using var scene = new ConveyorScene();
        var conveyor = scene.Conveyor;
        Assert.Equal(new Vector3(5.2f, -5.6f, 0f), conveyor._inletPoint!.Position);
        Assert.Equal(new Vector3(5.2f, 10.5f, 0f), conveyor._outletPoint!.Position);
        Assert.Same(scene.AmmoPoint, conveyor._ammoPoint);
        Assert.Equal(0.5f, conveyor.DeliveryTime);

        // Everything the belt draws sits under the bullets' conveyor order.
        var renderers = conveyor.GameObject.GetComponentsInChildren<SpriteRenderer>();
        // Assert.All succeeds on an empty list, so the count makes sure there is something to
        // check.
        Assert.True(renderers.Count > 10);
        Assert.All(renderers, r => Assert.True(r.SortingOrder < 100 && r.Sprite is not null));
    }

    [Fact]
    public void Build_without_an_ammo_point_in_the_scene_says_what_is_missing()
    {
        using var bare = new BareScene();
        var host = bare.Host;
        var e = Assert.Throws<InvalidOperationException>(() => host.Run(() => ConveyorContent.Build(new GameObject("Battle").Transform)));
        Assert.Contains(ConveyorContent.AmmoPointName, e.Message);
    }

    [Fact]
    public void Build_takes_an_ammo_point_passed_in()
    {
        using var bare = new BareScene();
        var host = bare.Host;
        host.Run(() =>
        {
            var point = new GameObject("Muzzle").Transform;
            // The same kind of bare scene makes Build throw when no point is passed, so an
            // explicit point takes the place of the lookup.
            Assert.Same(point, ConveyorContent.Build(new GameObject("Battle").Transform, point)._ammoPoint);
        });
    }

    [Fact]
    public void Chevrons_run_up_the_belt_and_wrap_round_in_scaled_time()
    {
        using var scene = new ConveyorScene();
        var belt = scene.Conveyor.Transform.Find("BeltChevrons")!;
        var scroller = belt.GameObject.GetComponent<BeltChevronScroller>()!;
        var first = belt.GetChild(0);
        var y0 = first.LocalPosition.Y;
        scene.StepSeconds(0.5f);
        // Moving 0.8 units in half a second means a speed of 1.6 units per second.
        Assert.Equal(y0 + 0.8f, first.LocalPosition.Y, 2);

        // Range divided by speed is the time of one lap; 8 units at 1.6 per second would take 5
        // seconds. The tolerance of 0.03 is slightly more than one frame's travel, 1.6 / 60 =
        // 0.027.
        scene.StepSeconds((scroller._top - scroller._bottom) / scroller._speed);
        Assert.InRange(first.LocalPosition.Y, y0 + 0.77f, y0 + 0.83f); // a full lap later, back where it was
        Assert.All(belt.Children, c => Assert.InRange(c.LocalPosition.Y, scroller._bottom, scroller._top));

        // Frames still run at time scale 0, so the exact equality below shows that the chevrons
        // use scaled time.
        scene.Host.Engine.Clock.TimeScale = 0f;
        var frozen = first.LocalPosition.Y;
        scene.StepSeconds(0.5f);
        Assert.Equal(frozen, first.LocalPosition.Y);
    }
}
