using System.Collections.Concurrent;
using System.Reflection;
using Quillorb.Engine.Objects;

namespace Quillorb.Engine.Physics;

/// <summary>Finds once per type which contact hooks it overrides, so delivery skips the rest.</summary>
internal static class PhysicsHookCache
{
    private static readonly ConcurrentDictionary<Type, PhysicsHookFlags> s_cache = new();

    public static PhysicsHookFlags Of(Component c)
    {
        var flags = c._physicsHooks;
        if (flags == PhysicsHookFlags.Unknown)
        {
            flags = s_cache.GetOrAdd(c.GetType(), Build);
            c._physicsHooks = flags;
        }
        return flags;
    }

    /// <summary>Looks up the hooks of every component <paramref name="go"/> has now.</summary>
    public static void Learn(GameObject go)
    {
        var components = go._components;
        for (var i = 0; i < components.Count; i++)
            Of(components[i]);
    }

    private static PhysicsHookFlags Build(Type type)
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
