namespace Quillorb.Engine.Physics;

/// <summary>Which contact and trigger hooks a component type overrides.</summary>
[Flags]
internal enum PhysicsHookFlags : byte
{
    None = 0,
    TriggerEnter = 1,
    TriggerExit = 2,
    CollisionEnter = 4,
    CollisionExit = 8,
}
