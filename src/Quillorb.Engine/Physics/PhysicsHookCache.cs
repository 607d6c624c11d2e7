using System.Reflection;
using Quillorb.Engine.Objects;

namespace Quillorb.Engine.Physics;

/// <summary>
/// Which contact hooks a component type overrides, so delivery skips the rest. Found with the type's other
/// hooks (<see cref="ComponentHooks"/>) when a component of it is first added or copied, never at its first
/// contact in the middle of a step.
/// </summary>
internal static class PhysicsHookCache
{
    public static PhysicsHookFlags Of(Component c) => c._hooks.Physics;

    /// <summary>Looks the hooks of <paramref name="type"/> up (once per type, by <see cref="ComponentHooks"/>).</summary>
    public static PhysicsHookFlags Find(Type type)
    {
        var flags = PhysicsHookFlags.None;
        if (Overrides(type, "OnTriggerEnter", typeof(Collider)))
            flags |= PhysicsHookFlags.TriggerEnter;
        if (Overrides(type, "OnTriggerExit", typeof(Collider)))
            flags |= PhysicsHookFlags.TriggerExit;
        if (Overrides(type, "OnCollisionEnter", typeof(Collision)))
            flags |= PhysicsHookFlags.CollisionEnter;
        if (Overrides(type, "OnCollisionExit", typeof(Collision)))
            flags |= PhysicsHookFlags.CollisionExit;
        return flags;
    }

    private static bool Overrides(Type type, string name, Type parameter)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, [parameter]);
        return method is not null && method.DeclaringType != typeof(Component);
    }
}
