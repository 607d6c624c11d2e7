using nkast.Aether.Physics2D.Dynamics;

namespace Quillorb.Engine.Physics;

// Room kept ahead in what a step fills, sized by the bodies and fixtures the world knows of: those in it and
// those kept out of it by switched-off objects (made ahead while a level is built). It grows when one of them
// is made, beside that allocation, never in a step: a crowd's new peak in play finds the room there.
// Capacity alone changes here: no list's order, id or contact comes out any different.
public sealed partial class PhysicsWorld
{
    // A level's worth, taken at the world's first body and fixture, while the broad phase's trees are still
    // empty and can be grown without reshaping them.
    private const int LeastRoom = 256;
    // Light pairs: a circle in a packed heap touches six others, each pair counted once.
    private const int LightPairsPerCircle = 3;

    private int _knownBodies;
    private int _knownFixtures;
    private int _bodyRoom;
    private int _fixtureRoom;
    private readonly CrowdBroadPhase _broadPhase;

    /// <summary>Bodies and fixtures known to the world, in it or kept out of it, for tests.</summary>
    internal (int Bodies, int Fixtures) Known => (_knownBodies, _knownFixtures);

    private void BodyMade()
    {
        if (++_knownBodies <= _bodyRoom)
            return;
        _bodyRoom = Math.Max(Math.Max(_knownBodies, LeastRoom), _bodyRoom * 2);
        _bodies.EnsureCapacity(_bodyRoom);
        // Aether has no capacity of its own to set for its body list, which World.Add grows.
        AetherFields.Bodies(_world.BodyList).EnsureCapacity(_bodyRoom);
    }

    private void BodyDropped() => _knownBodies--;

    private void FixtureMade()
    {
        if (++_knownFixtures <= _fixtureRoom)
            return;
        var room = _fixtureRoom = Math.Max(Math.Max(_knownFixtures, LeastRoom), _fixtureRoom * 2);
        _lightColliders.EnsureCapacity(room);
        _ownTestColliders.EnsureCapacity(room);
        ArrayRoom.AtLeast(ref _lightCircles, room);
        ArrayRoom.AtLeast(ref _lightNext, room);
        ArrayRoom.AtLeast(ref _lightCellX, room);
        ArrayRoom.AtLeast(ref _lightCellY, room);
        ArrayRoom.AtLeast(ref _lightHeads, LightCellTableSize(room));
        ArrayRoom.AtLeast(ref _lightPairs, room * LightPairsPerCircle);
        // Trigger pairs and events: one per fixture at once.
        _triggerPairs.EnsureCapacity(room);
        _changedTriggerPairs.EnsureCapacity(room);
        _ownTestPairs.EnsureCapacity(room);
        _pendingEvents.EnsureCapacity(room);
        _deliveringEvents.EnsureCapacity(room);
        _broadPhase.KeepRoomFor(room);
    }

    private void FixtureDropped() => _knownFixtures--;

    // ---- what Aether allocates inside calls from our code, told apart for benchmarks ----

    private long _aetherCallStart;
    private long _broadPhaseAtCall;
    private int _aetherCallDepth;

    /// <summary>
    /// Managed bytes allocated inside Aether's calls from our code outside its step (its body list, contacts
    /// a moved body finds at once, the trees of a broad phase in use), for benchmarks.
    /// </summary>
    internal long AetherCallBytesAllocated { get; private set; }

    private void EnterAether()
    {
        if (_aetherCallDepth++ > 0)
            return;
        _broadPhaseAtCall = _broadPhase.OwnBytesAllocated;
        _aetherCallStart = GC.GetAllocatedBytesForCurrentThread();
    }

    private void LeaveAether()
    {
        if (--_aetherCallDepth > 0)
            return;
        var bytes = GC.GetAllocatedBytesForCurrentThread() - _aetherCallStart;
        // Our broad phase's own arrays, grown on Aether's call, stay ours.
        AetherCallBytesAllocated += bytes - (_broadPhase.OwnBytesAllocated - _broadPhaseAtCall);
    }

    private static int LightCellTableSize(int circles)
    {
        var size = 16;
        while (size < circles * 2)
            size *= 2;
        return size;
    }
}
