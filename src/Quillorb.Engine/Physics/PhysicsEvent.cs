using System.Numerics;

namespace Quillorb.Engine.Physics;

/// <summary>A contact or trigger change copied out of the solver, delivered after the step.</summary>
internal struct PhysicsEvent
{
    public PhysicsEventKind Kind;
    public Collider A;
    public Collider B;

    /// <summary>From A toward B.</summary>
    public Vector2 Normal;
    public Vector2 Point0;
    public Vector2 Point1;
    public int PointCount;

    /// <summary>A's velocity minus B's when the contact began.</summary>
    public Vector2 RelativeVelocity;
}
