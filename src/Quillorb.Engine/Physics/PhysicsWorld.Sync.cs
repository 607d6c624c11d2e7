using nkast.Aether.Physics2D.Dynamics;
using Quillorb.Engine.Objects;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using NVector2 = System.Numerics.Vector2;
using NVector3 = System.Numerics.Vector3;

namespace Quillorb.Engine.Physics;

// Exchanging poses between transforms and bodies.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Before a step: bodies whose transform was moved by code (or whose scale or layer changed) take the
    /// transform's pose; awake dynamic bodies get gravity × scale × mass; pending moves become velocities.
    /// </summary>
    private void SyncFromTransforms(float dt, bool applyForces)
    {
        var gravity = Gravity;
        // Most bodies are pegs and walls that never move: a transform whose pose is still the one compared
        // last time, with no layer changed anywhere since, has nothing to hand over.
        var layerChanges = GameObject.LayerChanges;
        var layersChanged = layerChanges != _syncedLayerChanges;
        _syncedLayerChanges = layerChanges;
        for (var i = 0; i < _bodies.Count; i++)
        {
            var h = _bodies[i];
            var body = h.Body;
            var t = h.Transform;
            if (layersChanged || h.SyncedPoseVersion is not { } synced || t.ComputedPoseVersion != synced)
            {
                HandOverPose(h, body, t);
                h.SyncedPoseVersion = t.ComputedPoseVersion;
            }

            if (!applyForces || h.Rigidbody is not { } rb)
                continue;
            if (rb._moveTargetSet)
            {
                rb._moveTargetSet = false;
                if (body.BodyType != AetherBodyType.Static)
                {
                    var pos = body.Position;
                    rb._velocityBeforeMove = body.LinearVelocity;
                    rb._restoreVelocity = true;
                    body.LinearVelocity = new AVector2((rb._moveTarget.X - pos.X) / dt, (rb._moveTarget.Y - pos.Y) / dt);
                }
            }
            if (body.BodyType == AetherBodyType.Dynamic && body.Awake && body.Enabled && rb.GravityScale != 0f)
            {
                var k = rb.GravityScale * body.Mass;
                var force = new AVector2(gravity.X * k, gravity.Y * k);
                var center = body.WorldCenter;
                body.ApplyForce(ref force, ref center);
            }
        }
    }

    private int _syncedLayerChanges = -1;

    // The body takes a scale, layer or pose its transform's object was given by code.
    private void HandOverPose(BodyHandle h, Body body, Transform t)
    {
        var s = t.LossyScale;
        if (s.X != h.SyncedScale.X || s.Y != h.SyncedScale.Y)
        {
            h.SyncedScale = new NVector2(s.X, s.Y);
            for (var k = h.Colliders.Count - 1; k >= 0; k--)
                RebuildCollider(h.Colliders[k]);
        }
        var colliders = h.Colliders;
        for (var k = 0; k < colliders.Count; k++)
        {
            var c = colliders[k];
            var layer = c._gameObject!.Layer & 31;
            if (layer != c._layer)
            {
                c._layer = layer;
                ApplyFilter(c);
            }
        }

        var p = t.Position;
        var r = t.Rotation;
        if (p.X != h.SyncedPosition.X || p.Y != h.SyncedPosition.Y || r != h.SyncedRotation)
        {
            var target = new AVector2(p.X, p.Y);
            var radians = r * AetherConvert.DegToRad;
            // Aether looks for the moved body's new contacts at once.
            EnterAether();
            body.SetTransform(ref target, radians);
            LeaveAether();
            h.SyncedPosition = new NVector2(p.X, p.Y);
            h.SyncedRotation = r;
            h.SyncedBodyPosition = h.SyncedPosition;
            h.SyncedBodyRotation = body.Rotation;
            if (body.BodyType != AetherBodyType.Static)
                body.Awake = true;
            // A body placed by code does not wake what it now touches; sleeping partners would miss it.
            for (var edge = body.ContactList; edge is not null; edge = edge.Next)
            {
                if (edge.Other.BodyType == AetherBodyType.Dynamic)
                    edge.Other.Awake = true;
            }
        }
    }

    /// <summary>After a step: moving bodies write their world position and z rotation to their transform.</summary>
    private void SyncToTransforms()
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var h = _bodies[i];
            var body = h.Body;
            if (body.BodyType == AetherBodyType.Static)
                continue;
            if (h.Rigidbody is { _restoreVelocity: true } rb)
            {
                rb._restoreVelocity = false;
                body.LinearVelocity = rb._velocityBeforeMove;
            }
            var bp = body.Position;
            var br = body.Rotation;
            var moved = bp.X != h.SyncedBodyPosition.X || bp.Y != h.SyncedBodyPosition.Y;
            var turned = br != h.SyncedBodyRotation;
            if (!moved && !turned)
                continue;
            var t = h.Transform;
            if (moved)
                t.Position = new NVector3(bp.X, bp.Y, t.Position.Z);
            if (turned)
                t.Rotation = br * AetherConvert.RadToDeg;
            h.SyncedBodyPosition = new NVector2(bp.X, bp.Y);
            h.SyncedBodyRotation = br;
            if (t.Parent is null)
            {
                h.SyncedPosition = new NVector2(bp.X, bp.Y);
                h.SyncedRotation = t.LocalRotation;
            }
            else
            {
                // Through a parent the pose comes back with rounding; remember what the transform holds.
                var p = t.Position;
                h.SyncedPosition = new NVector2(p.X, p.Y);
                h.SyncedRotation = t.Rotation;
            }
        }
    }

    /// <summary>Brings bodies in line with transforms moved by code since the last step (queries call it).</summary>
    internal void SyncTransforms() => SyncFromTransforms(0f, applyForces: false);
}
