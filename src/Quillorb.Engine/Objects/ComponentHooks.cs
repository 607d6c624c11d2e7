/*
 * Reflects over a component type on its first request and caches the resulting flags by type, so
 * later requests skip reflection.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Quillorb.Engine.Physics;

namespace Quillorb.Engine.Objects;

/// <summary>Which hooks a component type overrides, found once per type so the loop calls only those.</summary>
internal sealed class ComponentHooks
{
    private static readonly ConcurrentDictionary<Type, ComponentHooks> s_cache = new();

    public bool Update { get; private init; }
    public bool LateUpdate { get; private init; }
    public bool PhysicsStep { get; private init; }
    public bool Started { get; private init; }
    public PhysicsHookFlags Physics { get; private init; }

    /// <summary>
    /// Threads racing on a new type may each run Build, but all get the one stored instance.
    /// </summary>
    public static ComponentHooks For(Type type) => s_cache.GetOrAdd(type, Build);

    private static ComponentHooks Build(Type type) => new()
    {
        Update = Overrides(type, nameof(Component.OnUpdate)),
        LateUpdate = Overrides(type, nameof(Component.OnLateUpdate)),
        PhysicsStep = Overrides(type, nameof(Component.OnPhysicsStep)),
        Started = Overrides(type, nameof(Component.OnStarted)),
        Physics = PhysicsHookCache.Find(type),
    };

    private static bool Overrides(Type type, string name)
    {
        // NonPublic is needed because the hooks are protected internal; EmptyTypes passes over
        // overloads with parameters.
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // An override inherited from an intermediate base class counts too; a hook nobody
        // overrides still reports Component.
        return method is not null && method.DeclaringType != typeof(Component);
    }
}
