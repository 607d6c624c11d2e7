/*
 * Checks that CreationOrderedList sorts members by creation rather than by joining, that a pass
 * keeps its members while the list changes, and that steady use allocates nothing. Probes creates
 * labelled components in a known order, and Labels turns a list back into names to compare. The
 * allocation tests read the thread's allocated-byte counter before and after the measured calls,
 * so the objects they need are built beforehand.
 */
using Quillorb.Engine.Hosting;
using Quillorb.Engine.Objects;

namespace Quillorb.Engine.Tests.Objects;

/// <summary>The creation-ordered members and pass copy that animators and particle effects are advanced over.</summary>
[Collection(CountedAloneCollection.Name)]
public sealed class CreationOrderedListTests
{
    private static string[] Labels(IReadOnlyList<LifecycleProbe> list) => list.Select(p => p.Label).ToArray();

    /// <summary>
    /// ToArray runs the creation at once and in argument order, so the array index doubles as the
    /// creation rank.
    /// </summary>
    private static LifecycleProbe[] Probes(params string[] labels) =>
        labels.Select(l =>
        {
            var probe = new GameObject(l).AddComponent<LifecycleProbe>();
            probe.Label = l;
            return probe;
        }).ToArray();

    [Fact]
    public void Members_stand_in_creation_order_whatever_order_they_join_in()
    {
        new HeadlessHost().Run(() =>
        {
            var p = Probes("a", "b", "c", "d");
            var list = new CreationOrderedList<LifecycleProbe>();
            // Joins as c, a, d, b, so neither appending nor prepending would give the expected
            // order.
            foreach (var i in new[] { 2, 0, 3, 1 })
                list.Add(p[i]);
            Assert.Equal(["a", "b", "c", "d"], Labels(list.Items));
            list.Remove(p[1]);
            // Removing a member that is already gone must change nothing; the count below stays 3.
            list.Remove(p[1]);
            Assert.Equal(["a", "c", "d"], Labels(list.Items));
            Assert.Equal(3, list.Count);
        });
    }

    [Fact]
    public void A_pass_keeps_the_members_it_began_with_and_the_next_pass_sees_the_changes()
    {
        new HeadlessHost().Run(() =>
        {
            var p = Probes("a", "b", "c");
            var list = new CreationOrderedList<LifecycleProbe>();
            list.Add(p[0]);
            list.Add(p[1]);
            var pass = list.BeginPass();
            list.Add(p[2]);
            list.Remove(p[0]);
            Assert.Equal(["a", "b"], Labels(pass));
            Assert.Equal(["b", "c"], Labels(list.BeginPass()));
        });
    }

    [Fact]
    public void Passes_over_an_unchanged_set_allocate_nothing()
    {
        new HeadlessHost().Run(() =>
        {
            var list = new CreationOrderedList<LifecycleProbe>();
            foreach (var probe in Probes(Enumerable.Range(0, 100).Select(i => "p" + i).ToArray()))
                list.Add(probe);
            // The first pass after the additions may allocate its copy; it is taken before the
            // counter is read so that only repeat passes are measured.
            list.BeginPass();
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 10; i++)
                list.BeginPass();
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        });
    }

    [Fact]
    public void Taking_a_member_out_and_back_allocates_nothing_even_the_first_time_for_its_kind()
    {
        new HeadlessHost().Run(() =>
        {
            var list = new CreationOrderedList<NeverRemovedBefore>();
            var members = Enumerable.Range(0, 3).Select(i => new GameObject("m" + i).AddComponent<NeverRemovedBefore>()).ToArray();
            foreach (var m in members)
                list.Add(m);
            var before = GC.GetAllocatedBytesForCurrentThread();
            // No removal is done as a warm-up, so a one-time cost for this component type would
            // show in the count.
            list.Remove(members[0]);
            list.Add(members[0]);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            // The member that left rejoins at the front, because its place follows from its
            // creation and not from when it came back.
            Assert.Equal(members, list.Items);
        });
    }

    // A kind no list has removed from yet in this process.
    private sealed class NeverRemovedBefore : Component
    {
    }
}
