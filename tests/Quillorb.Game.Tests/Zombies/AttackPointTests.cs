/*
 * Tests how AttackPointManager shares out points among zombies: each point has at most one owner
 * and a queue of zombies waiting behind it. Fixture sets up three points and six zombies, and
 * FillAll gives each point an owner, which most tests need before anything can queue. The tests
 * then call the manager and read the result through OwnerOf, QueueOf and QueueIndex, where 0 is
 * the owner, 1 and up a place in the queue, and -1 neither.
 */
using System.Numerics;
using Quillorb.Engine.Hosting;
using Quillorb.Engine.Objects;
using Quillorb.Gameplay.Pegfall;
using Xunit;

namespace Quillorb.Game.Tests.Zombies;

[Collection(CountedAloneCollection.Name)]
public sealed class AttackPointTests
{
    // Points A, B, C at squared distances 4, 1 and 1 from the origin.
    private sealed class Fixture : SceneFixture
    {
        public Fixture()
        {
            Host.Run(() =>
            {
                var go = new GameObject("Points");
                A = Point("A", new Vector3(-2f, 0f, 0f));
                B = Point("B", new Vector3(1f, 0f, 0f));
                C = Point("C", new Vector3(0f, 1f, 0f));
                Manager = go.AddComponent<AttackPointManager>();
                // The order given here decides ties: B and C are equally far from the origin, and
                // B wins because it comes first.
                Manager.SetPoints(A, B, C);
                Z = Enumerable.Range(0, 6).Select(i => new GameObject("Z" + i).AddComponent<NormalZombie>()).ToArray();
            });
            // Alive is static and reaches beyond this fixture, so it is emptied once the six
            // zombies have been made.
            ZombieEnemy.Alive.Clear();
        }

        public AttackPointManager Manager { get; private set; } = null!;
        public Transform A { get; private set; } = null!;
        public Transform B { get; private set; } = null!;
        public Transform C { get; private set; } = null!;
        public ZombieEnemy[] Z { get; private set; } = null!;

        private static Transform Point(string name, Vector3 at)
        {
            var t = new GameObject(name).Transform;
            t.Position = at;
            return t;
        }

        // Owners for all three points: Z0 owns B, Z1 owns C, Z2 owns A.
        public void FillAll()
        {
            // Each call sees one free point fewer: the first takes B at 1, the second C at 1, and
            // the third is left with A at 4.
            for (var i = 0; i < 3; i++)
                Manager.ReservePreferFree(Vector3.Zero, Z[i]);
        }
    }

    [Fact]
    public void The_first_owners_and_queues_at_points_set_by_the_scene_allocate_nothing()
    {
        // A first run on other points settles what the process makes once (comparers and the like), which
        // other tests may or may not have made already.
        using (var warm = new Fixture())
            warm.Run(() => OwnAndQueue(warm));
        using var f = new Fixture();
        long bytes = -1;
        f.Run(() =>
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            OwnAndQueue(f);
            bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        });
        // The queues are read only after the measurement, so nothing these checks allocate can
        // count against the zero.
        Assert.Equal([f.Z[3]], f.Manager.QueueOf(f.B));
        Assert.Equal([f.Z[4]], f.Manager.QueueOf(f.A));
        Assert.Empty(f.Manager.QueueOf(f.C));
        Assert.Equal(0, bytes);
    }

    /// <summary>
    /// Z3 asks from the origin and queues at B; Z4 asks from A's own position and queues there. Two
    /// different queues thus get their first entry inside the measured stretch.
    /// </summary>
    private static void OwnAndQueue(Fixture f)
    {
        f.FillAll();
        f.Manager.ReservePreferFree(Vector3.Zero, f.Z[3]);
        f.Manager.ReservePreferFree(new Vector3(-2f, 0f, 0f), f.Z[4]);
    }

    [Fact]
    public void Free_points_go_nearest_first_with_array_order_breaking_ties()
    {
        var f = new Fixture();
        // Only a query: B must still be free afterwards, since FillAll then gives it to Z0.
        Assert.Same(f.B, f.Manager.ClosestFreeSlot(Vector3.Zero));
        f.FillAll();
        Assert.Same(f.Z[0], f.Manager.OwnerOf(f.B));
        Assert.Same(f.Z[1], f.Manager.OwnerOf(f.C));
        Assert.Same(f.Z[2], f.Manager.OwnerOf(f.A));
        Assert.Null(f.Manager.ClosestFreeSlot(Vector3.Zero));
        Assert.Equal(0, f.Manager.QueueIndex(f.B, f.Z[0]));
        Assert.Equal(-1, f.Manager.QueueIndex(f.B, f.Z[1]));
    }

    [Fact]
    public void With_every_point_owned_zombies_queue_at_the_nearest_once_each()
    {
        var f = new Fixture();
        f.FillAll();
        Assert.Same(f.B, f.Manager.ReservePreferFree(Vector3.Zero, f.Z[3]));
        Assert.Same(f.B, f.Manager.ReservePreferFree(Vector3.Zero, f.Z[4]));
        // Asking a second time returns the same point and keeps Z3 in first place, without a
        // second entry.
        Assert.Same(f.B, f.Manager.ReservePreferFree(Vector3.Zero, f.Z[3]));
        Assert.Equal([f.Z[3], f.Z[4]], f.Manager.QueueOf(f.B));
        Assert.Equal(1, f.Manager.QueueIndex(f.B, f.Z[3]));
        Assert.Equal(2, f.Manager.QueueIndex(f.B, f.Z[4]));
    }

    [Fact]
    public void Pop_promotes_the_first_waiting_zombie_and_confirm_takes_a_waiting_zombie_out_of_the_queue()
    {
        var f = new Fixture();
        f.FillAll();
        f.Manager.ReservePreferFree(Vector3.Zero, f.Z[3]);
        f.Manager.ReservePreferFree(Vector3.Zero, f.Z[4]);

        // Z0 gives up the point, Z3 moves from the queue to owner, and Z4 moves up from place 2 to
        // place 1.
        f.Manager.PopOwner(f.B);
        Assert.Same(f.Z[3], f.Manager.OwnerOf(f.B));
        Assert.Equal(1, f.Manager.QueueIndex(f.B, f.Z[4]));

        // Confirming replaces the current owner: Z3 loses the point and is not put back into the
        // queue, which ends up empty.
        f.Manager.ConfirmOwner(f.B, f.Z[4]);
        Assert.Same(f.Z[4], f.Manager.OwnerOf(f.B));
        Assert.Empty(f.Manager.QueueOf(f.B));

        // With nobody waiting, the first pop leaves the point free.
        f.Manager.PopOwner(f.B);
        f.Manager.PopOwner(f.B); // nothing to pop
        Assert.True(f.Manager.IsSlotFree(f.B));
    }

    [Fact]
    public void Release_frees_an_owned_point_without_promoting_its_queue()
    {
        var f = new Fixture();
        f.FillAll();
        f.Manager.ReservePreferFree(Vector3.Zero, f.Z[3]);
        f.Manager.ReleaseZombie(f.Z[0]);
        // Unlike a pop, a release leaves the point without an owner while Z3 keeps place 1 in its
        // queue.
        Assert.True(f.Manager.IsSlotFree(f.B));
        Assert.Equal(1, f.Manager.QueueIndex(f.B, f.Z[3]));
        f.Manager.ReleaseZombie(f.Z[3]);
        Assert.Equal(-1, f.Manager.QueueIndex(f.B, f.Z[3]));
        f.Manager.ReleaseZombie(f.Z[5]); // owns nothing, waits nowhere
    }

    [Fact]
    public void Balanced_reservation_weighs_the_load_of_each_point_against_its_distance()
    {
        var f = new Fixture();
        // Going by the scores noted here, a zombie already at a point adds 2 to its squared
        // distance. B and C thus reach 3 and still beat the empty A at 4, so Z2 queues behind Z0
        // although a free point exists.
        Assert.Same(f.B, f.Manager.ReserveBalancedSlot(Vector3.Zero, f.Z[0])); // 1 against C's 1: array order
        Assert.Same(f.C, f.Manager.ReserveBalancedSlot(Vector3.Zero, f.Z[1])); // B scores 3 now
        Assert.Same(f.B, f.Manager.ReserveBalancedSlot(Vector3.Zero, f.Z[2])); // A 4, B 3, C 3: B first
        Assert.Equal(1, f.Manager.QueueIndex(f.B, f.Z[2]));
    }
}
