using System.Numerics;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Physics;

namespace Quillorb.Engine.Tests.Physics;

/// <summary>Small builders for physics test scenes (call inside <c>host.Run</c>).</summary>
internal static class PhysicsScene
{
    /// <summary>An object with a circle collider, a rigidbody of <paramref name="type"/> (none when null) and an event log.</summary>
    public static (GameObject Go, CircleCollider Collider, Rigidbody? Body, PhysicsEventLog Log) Circle(
        string name, Vector2 position, float radius = 0.5f, BodyType? type = BodyType.Dynamic, bool trigger = false, int layer = 0, float gravityScale = 0f)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = new Vector3(position, 0f);
        Rigidbody? rb = null;
        if (type is { } t)
        {
            rb = go.AddComponent<Rigidbody>();
            rb.BodyType = t;
            rb.GravityScale = gravityScale;
        }
        var col = go.AddComponent<CircleCollider>();
        col.Radius = radius;
        col.IsTrigger = trigger;
        var log = go.AddComponent<PhysicsEventLog>();
        return (go, col, rb, log);
    }
}
