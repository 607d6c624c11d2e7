/*
 * Labels queued contact and trigger changes.
 */
namespace Quillorb.Engine.Physics;

internal enum PhysicsEventKind : byte
{
    TriggerEnter,
    TriggerExit,
    /// <summary>
    /// Recorded with normal, points and relative velocity.
    /// </summary>
    CollisionEnter,
    CollisionExit,
}
