using System.Buffers;
using System.Collections.Concurrent;
using System.Reflection;
using Quillorb.Engine.Objects;

namespace Quillorb.Engine.Animation;

/// <summary>Calls an event's method by name on an object's components; method look-ups are cached per type and name.</summary>
internal static class AnimationEventInvoker
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    // The method and whether it takes the event's parameter (asking the method allocates, so it is asked once).
    private static readonly ConcurrentDictionary<(Type, string), (MethodInfo Method, bool TakesParameter)?> s_methods = new();

    /// <summary>Returns how many components received the call.</summary>
    public static int Invoke(GameObject target, AnimationEvent e)
    {
        var receivers = 0;
        // The components as they were when the event fired, copied into a rented array: a receiver may add
        // or remove components, and events fire every frame.
        var components = target._components;
        var count = components.Count;
        var snapshot = ArrayPool<Component>.Shared.Rent(count);
        components.CopyTo(snapshot);
        try
        {
            for (var i = 0; i < count; i++)
            {
                var c = snapshot[i];
                if (c.IsDestroyed)
                    continue;
                var found = s_methods.GetOrAdd((c.GetType(), e.FunctionName!), static key =>
                    Find(key.Item1, key.Item2) is { } m ? (m, m.GetParameters().Length > 0) : null);
                if (found is not { } receiver)
                    continue;
                receivers++;
                if (!receiver.TakesParameter)
                    receiver.Method.Invoke(c, null);
                else
                    receiver.Method.Invoke(c, new[] { e.Parameter });
            }
        }
        finally
        {
            Array.Clear(snapshot, 0, count);
            ArrayPool<Component>.Shared.Return(snapshot);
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
