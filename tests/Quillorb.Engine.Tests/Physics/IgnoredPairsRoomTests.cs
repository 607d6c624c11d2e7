using System.Numerics;
using Quillorb.Engine.Hosting;
using Quillorb.Engine.Physics;

namespace Quillorb.Engine.Tests.Physics;

[Collection(CountedAloneCollection.Name)]
public class IgnoredPairsRoomTests
{
    private const int Copies = 40;

    // A hub collider and copies about it, each copy made to ignore the hub and the copies either side of it, as
    // copies born on one spot are; gives the bytes of ours the ignoring took.
    private static long IgnoringBytes(bool roomKept)
    {
        var host = new HeadlessHost();
        Collider hub = null!;
        var copies = new List<Collider>();
        host.Run(() =>
        {
            hub = PhysicsScene.Circle("hub", Vector2.Zero, 0.5f, type: null).Collider;
            for (var i = 0; i < Copies; i++)
                copies.Add(PhysicsScene.Circle($"copy {i}", new Vector2(3f + i, 0f), 0.1f).Collider);
        });
        host.Step(2);
        var physics = host.Engine.Physics;
        long ours = -1;
        host.Run(() =>
        {
            if (roomKept)
            {
                physics.KeepRoomForIgnoring(2 * Copies, hub, Copies);
                foreach (var c in copies)
                    physics.KeepRoomForIgnoring(2 * Copies, c, 3);
            }
            var aether = physics.SolverBytesAllocated + physics.AetherCallBytesAllocated;
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < Copies; i++)
            {
                physics.IgnoreCollision(hub, copies[i]);
                if (i > 0)
                    physics.IgnoreCollision(copies[i - 1], copies[i]);
            }
            var all = GC.GetAllocatedBytesForCurrentThread() - before;
            ours = all - (physics.SolverBytesAllocated + physics.AetherCallBytesAllocated - aether);
            Assert.All(copies, c => Assert.True(physics.IsCollisionIgnored(hub, c)));
        });
        return ours;
    }

    [Fact]
    public void With_room_kept_ignoring_up_to_it_allocates_nothing_of_ours()
    {
        IgnoringBytes(roomKept: true); // what the process makes once
        Assert.True(IgnoringBytes(roomKept: false) > 0);
        Assert.Equal(0, IgnoringBytes(roomKept: true));
    }
}
