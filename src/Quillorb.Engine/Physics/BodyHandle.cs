using nkast.Aether.Physics2D.Dynamics;
using Quillorb.Engine.Objects;
using NVector2 = System.Numerics.Vector2;

namespace Quillorb.Engine.Physics;

/// <summary>
/// One Aether body and what it stands for: the object's transform, its rigidbody (null for the static
/// body of a collider without one) and the colliders whose fixtures sit on it. Remembers the pose last
/// exchanged with the transform so a move made by code can be told from one made by the solver.
/// </summary>
internal sealed class BodyHandle
{
    public BodyHandle(Body body, Transform transform, Rigidbody? rigidbody)
    {
        Body = body;
        Transform = transform;
        Rigidbody = rigidbody;
        body.Tag = this;
    }

    public Body Body { get; }

    public Transform Transform { get; }

    public Rigidbody? Rigidbody { get; }

    public List<Collider> Colliders { get; } = new();

    /// <summary>Position in <see cref="PhysicsWorld"/>'s body list, for O(1) removal.</summary>
    public int Index = -1;

    public NVector2 SyncedPosition;
    public float SyncedRotation;
    public NVector2 SyncedScale = NVector2.One;

    /// <summary>The transform's pose version when the pose, scale and layers were last compared; null to compare next step.</summary>
    public int? SyncedPoseVersion;

    /// <summary>Body pose as last set or read, compared exactly to spot what the solver moved.</summary>
    public NVector2 SyncedBodyPosition;
    public float SyncedBodyRotation;

    /// <summary>Reads the transform's world pose as the one both sides now agree on.</summary>
    public void RecordTransformPose()
    {
        var p = Transform.Position;
        SyncedPosition = new NVector2(p.X, p.Y);
        SyncedRotation = Transform.Rotation;
        var s = Transform.LossyScale;
        SyncedScale = new NVector2(s.X, s.Y);
        SyncedBodyPosition = SyncedPosition;
        SyncedBodyRotation = Body.Rotation;
        SyncedPoseVersion = null;
    }
}
