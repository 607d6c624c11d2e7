using Quillorb.Engine.Physics;

namespace Quillorb.Engine.Objects;

// Contact and trigger hooks. The physics world calls them after a fixed step, on every enabled
// component of both objects of a pair, and only on types that override them.
public abstract partial class Component
{
    /// <summary>
    /// Called after a physics step when a trigger collider on this object starts to overlap
    /// <paramref name="other"/>, or this object's collider starts to overlap the trigger <paramref name="other"/>.
    /// </summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }

    /// <summary>Called after a physics step when a trigger overlap with <paramref name="other"/> ended (also when one side was disabled or destroyed).</summary>
    protected internal virtual void OnTriggerExit(Collider other) { }

    /// <summary>Called after a physics step when a solid collider on this object started touching another one.</summary>
    protected internal virtual void OnCollisionEnter(Collision collision) { }

    /// <summary>Called after a physics step when a solid contact ended (also when one side was disabled or destroyed).</summary>
    protected internal virtual void OnCollisionExit(Collision collision) { }
}
