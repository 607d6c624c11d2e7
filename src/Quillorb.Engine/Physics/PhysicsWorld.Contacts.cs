using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AetherCollision = nkast.Aether.Physics2D.Collision.Collision;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using NVector2 = System.Numerics.Vector2;

namespace Quillorb.Engine.Physics;

// Collecting contact and trigger changes: Aether's callbacks (copied out, never acted on inside the
// step) and our own overlap test for trigger pairs with no dynamic body, which Aether never pairs.
public sealed partial class PhysicsWorld
{
    private readonly Dictionary<long, TriggerPair> _triggerPairs = new();
    private readonly List<long> _changedTriggerPairs = new();
    private readonly List<long> _ownTestPairs = new();
    private readonly List<Collider> _ownTestColliders = new();
    private readonly QueryReportFixtureDelegate _ownQuery;
    private bool _ownTestListDirty;
    private int _ownTestStamp;
    private Collider? _ownTestCollider;
    private Transform _ownTestTransform;

    private List<PhysicsEvent> _pendingEvents = new();
    private List<PhysicsEvent> _deliveringEvents = new();

    private bool OnBeginContact(Contact contact)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        CollectBeginContact(contact);
        _callbackBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        return true;
    }

    private void OnEndContact(Contact contact)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        CollectEndContact(contact);
        _callbackBytes += GC.GetAllocatedBytesForCurrentThread() - before;
    }

    private void CollectBeginContact(Contact contact)
    {
        var fa = contact.FixtureA;
        var fb = contact.FixtureB;
        if (fa.Tag is not Collider a || fb.Tag is not Collider b)
            return;
        if (fa.IsSensor || fb.IsSensor)
        {
            SetTriggerSource(a, b, TriggerPair.FromAether, true);
            return;
        }
        contact.GetWorldManifold(out var normal, out var points);
        var count = Math.Min(contact.Manifold.PointCount, 2);
        var va = fa.Body.LinearVelocity;
        var vb = fb.Body.LinearVelocity;
        _pendingEvents.Add(new PhysicsEvent
        {
            Kind = PhysicsEventKind.CollisionEnter,
            A = a,
            B = b,
            Normal = normal.ToNumerics(),
            Point0 = count > 0 ? points[0].ToNumerics() : default,
            Point1 = count > 1 ? points[1].ToNumerics() : default,
            PointCount = count,
            RelativeVelocity = new NVector2(va.X - vb.X, va.Y - vb.Y),
        });
    }

    private void CollectEndContact(Contact contact)
    {
        var fa = contact.FixtureA;
        var fb = contact.FixtureB;
        if (fa?.Tag is not Collider a || fb?.Tag is not Collider b)
            return;
        if (fa.IsSensor || fb.IsSensor)
        {
            SetTriggerSource(a, b, TriggerPair.FromAether, false);
            return;
        }
        _pendingEvents.Add(new PhysicsEvent { Kind = PhysicsEventKind.CollisionExit, A = a, B = b });
    }

    /// <summary>
    /// Two dynamic bodies near each other but not touching, neither continuous, are neither solved nor swept,
    /// yet the continuous pass looks the pair over again for every impact it handles in the step, so a crowd
    /// cost the square of its size there. Switched off for the rest of the step (Aether switches every contact
    /// back on when it next updates it, before solving), the pass skips the pair at a glance.
    /// </summary>
    private static void SkipIdlePairInSweep(Contact contact, ref Manifold oldManifold)
    {
        if (contact.IsTouching)
            return;
        var a = contact.FixtureA.Body;
        var b = contact.FixtureB.Body;
        if (a.BodyType == AetherBodyType.Dynamic && b.BodyType == AetherBodyType.Dynamic && !a.IsBullet && !b.IsBullet)
            contact.Enabled = false;
    }

    /// <summary>Aether's pair filter on top of the layer categories: pairs switched off by <see cref="IgnoreCollision"/> and light pairs, which our own pass settles.</summary>
    private bool PassesPairFilter(Fixture fa, Fixture fb)
    {
        if (_ignoredPairs.Count == 0 && !_anyLight)
            return true;
        if (fa.Tag is not Collider a || fb.Tag is not Collider b)
            return true;
        if (_anyLight && IsLightPair(fa, a, fb, b))
            return false;
        return _ignoredPairs.Count == 0 || !_ignoredPairs.Contains(PairKey(a._id, b._id));
    }

    private bool ShouldPair(Collider a, Collider b)
        => (_layerMatrix[a._layer] & (1u << b._layer)) != 0
           && (_layerMatrix[b._layer] & (1u << a._layer)) != 0
           && (_ignoredPairs.Count == 0 || !_ignoredPairs.Contains(PairKey(a._id, b._id)));

    private void SetTriggerSource(Collider a, Collider b, byte source, bool on)
    {
        var key = PairKey(a._id, b._id);
        ref var pair = ref CollectionsMarshal.GetValueRefOrAddDefault(_triggerPairs, key, out var existed);
        if (!existed)
        {
            if (!on)
            {
                _triggerPairs.Remove(key);
                return;
            }
            (pair.A, pair.B) = a._id < b._id ? (a, b) : (b, a);
        }
        var before = pair.Sources;
        pair.Sources = on ? (byte)(before | source) : (byte)(before & ~source);
        if (pair.Sources != before && !pair.Queued)
        {
            pair.Queued = true;
            _changedTriggerPairs.Add(key);
        }
    }

    /// <summary>
    /// Our own overlap test: every collider on a simulated kinematic body is checked against what it
    /// overlaps that is not dynamic (Aether only pairs bodies when one is dynamic), for trigger pairs.
    /// Static against static never fires, as nothing moves them relative to each other by physics.
    /// </summary>
    private void TrackOwnOverlaps()
    {
        if (_ownTestListDirty)
            RebuildOwnTestList();
        if (_ownTestColliders.Count == 0 && _ownTestPairs.Count == 0)
            return;
        _ownTestStamp++;
        for (var i = 0; i < _ownTestColliders.Count; i++)
        {
            var c = _ownTestColliders[i];
            if (c._fixture is not { } fixture || c._host is null)
                continue;
            _ownTestCollider = c;
            fixture.Body.GetTransform(out _ownTestTransform);
            fixture.Shape.ComputeAABB(out var box, ref _ownTestTransform, 0);
            _world.QueryAABB(_ownQuery, ref box);
        }
        _ownTestCollider = null;

        // Pairs our test reported before but not this time have ended.
        var keep = 0;
        for (var i = 0; i < _ownTestPairs.Count; i++)
        {
            var key = _ownTestPairs[i];
            ref var pair = ref CollectionsMarshal.GetValueRefOrNullRef(_triggerPairs, key);
            if (Unsafe.IsNullRef(ref pair))
                continue;
            // A pair our test no longer sees may just be passing to Aether (a body became dynamic), which
            // reports it a step later: keep it while the shapes still overlap, so no false exit fires.
            if (pair.OwnTestStamp == _ownTestStamp || StillOverlapping(pair.A, pair.B))
            {
                pair.OwnTestStamp = _ownTestStamp;
                _ownTestPairs[keep++] = key;
                continue;
            }
            pair.Sources &= unchecked((byte)~TriggerPair.FromOwnTest);
            if (!pair.Queued)
            {
                pair.Queued = true;
                _changedTriggerPairs.Add(key);
            }
        }
        _ownTestPairs.RemoveRange(keep, _ownTestPairs.Count - keep);
    }

    private bool OwnTestQuery(Fixture other)
    {
        var self = _ownTestCollider!;
        if (other.Tag is not Collider o || o == self)
            return true;
        var otherBody = other.Body;
        var selfBody = self._fixture!.Body;
        if (otherBody == selfBody || otherBody.BodyType == AetherBodyType.Dynamic || !otherBody.Enabled)
            return true;
        if (!self.IsTrigger && !o.IsTrigger)
            return true;
        // Two kinematic bodies both run the test: the pair is the lower id's to report.
        if (otherBody.BodyType == AetherBodyType.Kinematic && o._id < self._id)
            return true;
        if (!ShouldPair(self, o))
            return true;
        otherBody.GetTransform(out var otherTransform);
        if (!ShapesOverlap(self._fixture.Shape, other.Shape, ref _ownTestTransform, ref otherTransform))
            return true;

        var key = PairKey(self._id, o._id);
        ref var pair = ref CollectionsMarshal.GetValueRefOrAddDefault(_triggerPairs, key, out var existed);
        if (!existed)
            (pair.A, pair.B) = self._id < o._id ? (self, o) : (o, self);
        pair.OwnTestStamp = _ownTestStamp;
        if ((pair.Sources & TriggerPair.FromOwnTest) == 0)
        {
            pair.Sources |= TriggerPair.FromOwnTest;
            _ownTestPairs.Add(key);
            if (!pair.Queued)
            {
                pair.Queued = true;
                _changedTriggerPairs.Add(key);
            }
        }
        return true;
    }

    private bool StillOverlapping(Collider a, Collider b)
    {
        if (a._fixture is not { } fa || b._fixture is not { } fb)
            return false;
        var ba = fa.Body;
        var bb = fb.Body;
        if (ba == bb || !ba.Enabled || !bb.Enabled || (!a.IsTrigger && !b.IsTrigger) || !ShouldPair(a, b))
            return false;
        if (ba.BodyType == AetherBodyType.Static && bb.BodyType == AetherBodyType.Static)
            return false;
        ba.GetTransform(out var xa);
        bb.GetTransform(out var xb);
        return ShapesOverlap(fa.Shape, fb.Shape, ref xa, ref xb);
    }

    // Aether's test makes each shape's vertices anew on every call: its bytes are Aether's.
    private bool ShapesOverlap(Shape a, Shape b, ref Transform xa, ref Transform xb)
    {
        EnterAether();
        var overlap = AetherCollision.TestOverlap(a, 0, b, 0, ref xa, ref xb);
        LeaveAether();
        return overlap;
    }

    private void RebuildOwnTestList()
    {
        _ownTestListDirty = false;
        _ownTestColliders.Clear();
        foreach (var h in _bodies)
        {
            if (h.Body.BodyType == AetherBodyType.Kinematic && h.Body.Enabled)
                _ownTestColliders.AddRange(h.Colliders);
        }
    }

    /// <summary>Turns trigger pairs whose inside state changed this step into enter and exit events.</summary>
    private void FlushTriggerChanges()
    {
        for (var i = 0; i < _changedTriggerPairs.Count; i++)
        {
            var key = _changedTriggerPairs[i];
            ref var pair = ref CollectionsMarshal.GetValueRefOrNullRef(_triggerPairs, key);
            if (Unsafe.IsNullRef(ref pair))
                continue;
            pair.Queued = false;
            var inside = pair.Sources != 0;
            if (inside != pair.Inside)
            {
                pair.Inside = inside;
                _pendingEvents.Add(new PhysicsEvent
                {
                    Kind = inside ? PhysicsEventKind.TriggerEnter : PhysicsEventKind.TriggerExit,
                    A = pair.A,
                    B = pair.B,
                });
            }
            if (!inside)
                _triggerPairs.Remove(key);
        }
        _changedTriggerPairs.Clear();
    }
}
