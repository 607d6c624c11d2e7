using System.Numerics;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Time;

namespace Quillorb.Engine.Tests.Physics;

/// <summary>Moves its transform by code every physics step, as a shot that is not driven by physics.</summary>
public sealed class TransformMover : Component
{
    public Vector2 Velocity { get; set; }

    protected internal override void OnPhysicsStep()
    {
        var p = Transform.Position;
        Transform.Position = p + new Vector3(Velocity * GameTime.FixedDeltaTime, 0f);
    }
}
