/*
 * Checks how GameObject.Instantiate builds a copy: which fields carry over, where object
 * references end up and how the pose is chosen. The tests build a template or live object inside
 * _host.Run, copy it, then compare copy and source by identity and by value. LifecycleProbe
 * supplies both kinds of field: those marked Authored are copied, while RuntimeCounter shows its
 * constructor value. No frame is stepped, so what is asserted must hold as soon as Instantiate
 * returns.
 */
using System.Numerics;
using Quillorb.Engine.Hosting;
using Quillorb.Engine.Objects;

namespace Quillorb.Engine.Tests.Objects;

public class CloneTests
{
    /// <summary>
    /// xUnit constructs the class anew for each test, so no test sees objects left in the host by
    /// another.
    /// </summary>
    private readonly HeadlessHost _host = new();

    [Fact]
    public void A_copy_gets_authored_fields_with_references_inside_the_tree_remapped_and_fresh_runtime_fields()
    {
        _host.Run(() =>
        {
            var outside = new GameObject("outside");
            var template = GameObject.CreateTemplate("root");
            template.Tag = "Peg";
            template.Layer = 3;
            var child = GameObject.CreateChild("child", template.Transform);
            child.Transform.LocalPosition = new Vector3(1, 2, 3);
            var probe = template.AddComponent<LifecycleProbe>();
            probe.Label = "authored";
            probe.Partner = child;
            // One friend lies inside the copied tree and one outside, so a single list exercises
            // both outcomes: the first entry must be swapped for its copy, the second kept as it
            // is.
            probe.Friends = new List<Component> { child.Transform, outside.Transform };
            probe.RuntimeCounter = 99;

            var copy = GameObject.Instantiate(template);
            var copyProbe = copy.GetComponent<LifecycleProbe>()!;
            var copyChild = copy.Transform.GetChild(0).GameObject;

            Assert.Equal("root", copy.Name); // no suffix
            Assert.Equal("Peg", copy.Tag);
            Assert.Equal(3, copy.Layer);
            Assert.Equal("authored", copyProbe.Label);
            Assert.Same(copyChild, copyProbe.Partner);
            // The list itself must be a new one; were it shared, remapping entry 0 for the copy
            // would also change the template's list.
            Assert.NotSame(probe.Friends, copyProbe.Friends);
            Assert.Same(copyChild.Transform, copyProbe.Friends![0]);
            Assert.Same(outside.Transform, copyProbe.Friends[1]);
            Assert.Equal(7, copyProbe.RuntimeCounter); // runtime field: constructor value
            Assert.Equal(new Vector3(1, 2, 3), copyChild.Transform.LocalPosition);
            Assert.False(template.ActiveInHierarchy);
            Assert.True(copy.ActiveInHierarchy);
        });
    }

    [Fact]
    public void A_copy_never_maps_a_reference_through_an_earlier_copy()
    {
        _host.Run(() =>
        {
            // The first copy maps the shared object to a copy of its own.
            var shared = GameObject.CreateTemplate("shared");
            var sharedChild = GameObject.CreateChild("part", shared.Transform);
            shared.AddComponent<LifecycleProbe>().Partner = sharedChild;
            var firstCopy = GameObject.Instantiate(shared);

            // A later template only points at the shared object from outside: its copy must point there too.
            var later = GameObject.CreateTemplate("later");
            var probe = later.AddComponent<LifecycleProbe>();
            probe.Partner = sharedChild;
            probe.Friends = new List<Component> { shared.Transform, sharedChild.Transform };
            var laterCopy = GameObject.Instantiate(later).GetComponent<LifecycleProbe>()!;

            // Without a real remapping in the first copy, the checks below would have no stale
            // mapping to catch.
            Assert.NotSame(sharedChild, firstCopy.GetComponent<LifecycleProbe>()!.Partner);
            Assert.Same(sharedChild, laterCopy.Partner);
            Assert.Same(shared.Transform, laterCopy.Friends![0]);
            Assert.Same(sharedChild.Transform, laterCopy.Friends[1]);
        });
    }

    [Fact]
    public void Cloning_a_live_object_copies_its_present_authored_state()
    {
        _host.Run(() =>
        {
            var live = new GameObject("bullet");
            var probe = live.AddComponent<LifecycleProbe>();
            probe.Label = "changed at runtime";
            probe.RuntimeCounter = 50;
            live.Transform.LocalScale = new Vector3(0.85f, 0.85f, 1f);

            // Passing a component copies its whole object and returns the matching component of
            // the copy. Position and rotation come from the arguments, while the scale still comes
            // from the source.
            var copy = GameObject.Instantiate(probe, new Vector3(4, 5, 0), 30f);
            Assert.Equal("changed at runtime", copy.Label);
            Assert.Equal(7, copy.RuntimeCounter);
            Assert.Equal(new Vector3(0.85f, 0.85f, 1f), copy.Transform.LocalScale);
            Assert.Equal(new Vector3(4, 5, 0), copy.Transform.Position);
            Assert.Equal(30f, copy.Transform.Rotation, 4);
        });
    }

    [Fact]
    public void Instantiate_under_a_parent_keeps_the_local_pose_and_at_a_position_places_in_world()
    {
        _host.Run(() =>
        {
            var parent = new GameObject("parent");
            parent.Transform.Position = new Vector3(10, 0, 0);
            parent.Transform.LocalScale = new Vector3(2, 2, 1);
            var template = GameObject.CreateTemplate("t");
            template.Transform.LocalPosition = new Vector3(1, 1, 0);

            var kept = GameObject.Instantiate(template, parent.Transform);
            Assert.Equal(new Vector3(1, 1, 0), kept.Transform.LocalPosition);
            // The kept local pose goes through the parent's scale and position: x = 10 + 2 * 1 =
            // 12, y = 0 + 2 * 1 = 2.
            Assert.Equal(new Vector3(12, 2, 0), kept.Transform.Position);

            var placed = GameObject.Instantiate(template, new Vector3(14, 4, 0), 0f, parent.Transform);
            // The world position is turned back into the parent's space: x = (14 - 10) / 2 = 2, y
            // = (4 - 0) / 2 = 2. The template's own (1, 1, 0) is dropped.
            Assert.Equal(new Vector3(2, 2, 0), placed.Transform.LocalPosition);
            Assert.Same(parent.Transform, placed.Transform.Parent);
        });
    }
}
