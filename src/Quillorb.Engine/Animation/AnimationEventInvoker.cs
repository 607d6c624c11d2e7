using System.Collections.Concurrent;
using System.Reflection;
using Quillorb.Engine.Objects;

namespace Quillorb.Engine.Animation;

/// <summary>Calls an event's method by name on an object's components; method look-ups are cached per type and name.</summary>
internal static class AnimationEventInvoker
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> s_methods = new();

    /// <summary>Returns how many components received the call.</summary>
    public static int Invoke(GameObject target, AnimationEvent e)
    {
        var receivers = 0;
        // The components as they were when the event fired; one added by a receiver waits for the next event.
        var components = target._components;
        var count = components.Count;
        for (var i = 0; i < count && i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed)
                continue;
            var method = s_methods.GetOrAdd((c.GetType(), e.FunctionName!), static key => Find(key.Item1, key.Item2));
            if (method is null)
                continue;
            receivers++;
            if (method.GetParameters().Length == 0)
                method.Invoke(c, null);
            else
                method.Invoke(c, new[] { e.Parameter });
        }
        return receivers;
    }

    private static MethodInfo? Find(Type type, string name)
    {
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            MethodInfo? withArg = null;
            foreach (var m in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.IsGenericMethodDefinition)
                    continue;
                var ps = m.GetParameters();
                if (ps.Length == 0)
                    return m;
                if (ps.Length == 1)
                    withArg ??= m;
            }
            if (withArg is not null)
                return withArg;
        }
        return null;
    }
}
