using System.Buffers;
using System.Collections.Concurrent;
using System.Reflection;
using Quillorb.Engine.Objects;

namespace Quillorb.Engine.Animation;

/// <summary>Calls an event's method by name on an object's components; method look-ups are cached per type and name.</summary>
internal static class AnimationEventInvoker
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    // The method, whether it takes the event's parameter (asking the method allocates, so it is asked once)
    // and, for a method without one, a direct call: a reflected call allocates on every event.
    private static readonly ConcurrentDictionary<(Type, string), (MethodInfo Method, bool TakesParameter, Action<Component>? Call)?> s_methods = new();
    private static readonly MethodInfo s_bind = typeof(AnimationEventInvoker).GetMethod(nameof(Bind), BindingFlags.NonPublic | BindingFlags.Static)!;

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
                    Find(key.Item1, key.Item2) is { } m ? Describe(m) : null);
                if (found is not { } receiver)
                    continue;
                receivers++;
                if (receiver.Call is { } call)
                    call(c);
                else if (!receiver.TakesParameter)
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

    private static (MethodInfo, bool, Action<Component>?) Describe(MethodInfo method)
    {
        var takesParameter = method.GetParameters().Length > 0;
        Action<Component>? call = null;
        if (!takesParameter && method.ReturnType == typeof(void) && !method.ContainsGenericParameters
            && typeof(Component).IsAssignableFrom(method.DeclaringType))
            call = (Action<Component>)s_bind.MakeGenericMethod(method.DeclaringType!).Invoke(null, [method])!;
        return (method, takesParameter, call);
    }

    // A direct call of a parameterless method declared on T, through a delegate made once.
    private static Action<Component> Bind<T>(MethodInfo method)
        where T : Component
    {
        var call = method.CreateDelegate<Action<T>>();
        return c => call((T)c);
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
