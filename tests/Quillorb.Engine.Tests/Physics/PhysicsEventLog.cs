/*
 * Overrides the four contact hooks and keeps what arrives in order, as text and as the collisions
 * themselves, for tests to read after stepping.
 */
using Quillorb.Engine.Objects;
using Quillorb.Engine.Physics;

namespace Quillorb.Engine.Tests.Physics;

/// <summary>Records every contact and trigger hook its object receives, as "kind:otherName".</summary>
public sealed class PhysicsEventLog : Component
{
    public List<string> Events { get; } = new();

    public List<Collision> Collisions { get; } = new();

    public Action<PhysicsEventLog, Collider>? OnEnter { get; set; }

    protected internal override void OnTriggerEnter(Collider other)
    {
        Events.Add("trigger-enter:" + other.DebugName);
        // Runs after the entry is added, so a handler that reads Events.Count already counts this
        // contact.
        OnEnter?.Invoke(this, other);
    }

    protected internal override void OnTriggerExit(Collider other) => Events.Add("trigger-exit:" + other.DebugName);

    protected internal override void OnCollisionEnter(Collision collision)
    {
        Events.Add("collision-enter:" + collision.Collider.DebugName);
        Collisions.Add(collision);
        OnEnter?.Invoke(this, collision.Collider);
    }

    protected internal override void OnCollisionExit(Collision collision) => Events.Add("collision-exit:" + collision.Collider.DebugName);

    /// <summary>
    /// Matches the start only: "collision-enter" counts every partner, "collision-enter:post" just
    /// names beginning with post.
    /// </summary>
    public int Count(string prefix) => Events.Count(e => e.StartsWith(prefix, StringComparison.Ordinal));
}
