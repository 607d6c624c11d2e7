using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;

namespace Quillorb.Engine.Hosting;

/// <summary>
/// Compiles ahead the closed generic code an assembly's methods call (<c>List&lt;Vector2&gt;</c>, a sort over a
/// struct, an async state machine's box), which compiling each method alone never reaches: the calls in the
/// methods' bodies are read, each closed generic method found is compiled, and its own body is read in turn,
/// a few calls deep. A type that is constructed has its virtual methods compiled too, so that what it overrides (an
/// iterator's <c>ToArray</c>) is ready. Runs on the calling thread; meant for a worker thread.
/// </summary>
public static class GenericInstantiationCompiler
{
    private const BindingFlags AllDeclared = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public
        | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly Dictionary<short, OperandType> s_operands = ReadOperandTypes();

    /// <summary>
    /// Compiles the generic instantiations reached from the non-generic methods of <paramref name="assembly"/>'s
    /// types, following calls up to <paramref name="depth"/> levels; with <paramref name="parts"/> above one, only
    /// every <paramref name="parts"/>-th type from <paramref name="part"/>, so that several threads share one
    /// assembly. Returns how many methods were compiled.
    /// </summary>
    public static int Compile(Assembly assembly, int depth, int part = 0, int parts = 1)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        ArgumentOutOfRangeException.ThrowIfLessThan(parts, 1);
        var walk = new Walk(depth, assembly);
        var types = LoadableTypes(assembly);
        for (var i = part; i < types.Length; i += parts)
        {
            var type = types[i];
            if (type.ContainsGenericParameters)
                continue;
            // A closed generic base's code runs through calls on the derived type or an interface.
            for (var baseType = type.BaseType; baseType is not null; baseType = baseType.BaseType)
            {
                if (baseType.IsConstructedGenericType)
                    walk.Constructed(baseType, 0);
            }
            foreach (var method in type.GetMethods(AllDeclared))
            {
                if (!method.ContainsGenericParameters)
                    walk.Scan(method, 0);
            }
            foreach (var constructor in type.GetConstructors(AllDeclared))
                walk.Scan(constructor, 0);
        }
        walk.Drain();
        return walk.Compiled;
    }

    private sealed class Walk(int depth, Assembly root)
    {
        private readonly HashSet<MethodBase> _seen = [];
        private readonly HashSet<Type> _types = [];
        private readonly Queue<(MethodBase Method, int Level)> _pending = new();

        public int Compiled { get; private set; }

        public void Drain()
        {
            while (_pending.TryDequeue(out var next))
                Scan(next.Method, next.Level);
        }

        /// <summary>Reads the calls in <paramref name="method"/>'s body and queues the generic ones.</summary>
        public void Scan(MethodBase method, int level)
        {
            byte[]? il;
            try
            {
                il = method.GetMethodBody()?.GetILAsByteArray();
            }
            catch (Exception)
            {
                return;
            }
            if (il is null)
                return;
            var typeArguments = method.DeclaringType is { IsGenericType: true } declaring ? declaring.GetGenericArguments() : null;
            var methodArguments = method is MethodInfo { IsGenericMethod: true } ? method.GetGenericArguments() : null;
            var module = method.Module;
            var at = 0;
            while (at < il.Length)
            {
                short code = il[at++];
                if (code == 0xFE && at < il.Length)
                    code = (short)(0xFE00 | il[at++]);
                if (!s_operands.TryGetValue(code, out var operand))
                    return; // not IL this reader knows: stop rather than misread the rest
                if (operand is OperandType.InlineMethod or OperandType.InlineTok && at + 4 <= il.Length)
                {
                    var token = BitConverter.ToInt32(il, at);
                    MethodBase? callee = null;
                    try
                    {
                        callee = operand == OperandType.InlineMethod || (token >> 24) is 0x06 or 0x0A or 0x2B
                            ? module.ResolveMethod(token, typeArguments, methodArguments)
                            : null;
                    }
                    catch (Exception)
                    {
                        // A token this context cannot close: nothing to compile for it.
                    }
                    if (callee is not null)
                        Reached(callee, level + 1, code == 0x73);
                }
                at += OperandSize(operand, il, at);
            }
        }

        private void Reached(MethodBase method, int level, bool constructed)
        {
            if (method.ContainsGenericParameters || method.DeclaringType is not { } type || type.ContainsGenericParameters)
                return;
            var generic = type.IsConstructedGenericType || method is MethodInfo { IsGenericMethod: true };
            if (!generic)
                return;
            if (constructed && type.IsConstructedGenericType)
                Constructed(type, level, virtualOnly: true);
            if (!_seen.Add(method))
                return;
            Prepare(method);
            if (level < depth)
                _pending.Enqueue((method, level));
        }

        /// <summary>Compiles what a closed generic type that is made runs besides the calls found: its initializer, its overrides.</summary>
        public void Constructed(Type type, int level, bool virtualOnly = false)
        {
            if (type.ContainsGenericParameters || !_types.Add(type))
                return;
            if (type.TypeInitializer is { } initializer)
                Reached(initializer, level, constructed: false);
            foreach (var member in type.GetMethods(AllDeclared))
            {
                if (member.IsVirtual || !virtualOnly)
                    Reached(member, level, constructed: false);
            }
        }

        private void Prepare(MethodBase method)
        {
            if (method.IsAbstract)
                return;
            // Code over reference types only is shared, and the libraries outside the root ship it compiled.
            if (method.Module.Assembly != root && !HasValueTypeArgument(method))
                return;
            try
            {
                var typeArguments = method.DeclaringType!.IsGenericType ? method.DeclaringType.GetGenericArguments() : [];
                var methodArguments = method is MethodInfo { IsGenericMethod: true } ? method.GetGenericArguments() : [];
                var instantiation = typeArguments.Concat(methodArguments).Select(t => t.TypeHandle).ToArray();
                RuntimeHelpers.PrepareMethod(method.MethodHandle, instantiation);
                Compiled++;
            }
            catch (Exception)
            {
                // Not compilable ahead: it compiles when first called.
            }
        }
    }

    private static bool HasValueTypeArgument(MethodBase method)
    {
        var typeArguments = method.DeclaringType!.IsGenericType ? method.DeclaringType.GetGenericArguments() : [];
        var methodArguments = method is MethodInfo { IsGenericMethod: true } ? method.GetGenericArguments() : [];
        return typeArguments.Concat(methodArguments).Any(t => t.IsValueType);
    }

    private static int OperandSize(OperandType operand, byte[] il, int at) => operand switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        OperandType.InlineSwitch => at + 4 <= il.Length ? 4 + 4 * BitConverter.ToInt32(il, at) : il.Length,
        _ => 4,
    };

    private static Dictionary<short, OperandType> ReadOperandTypes()
    {
        var operands = new Dictionary<short, OperandType>();
        foreach (var field in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            if (field.GetValue(null) is OpCode opCode)
                operands[opCode.Value] = opCode.OperandType;
        }
        return operands;
    }

    private static Type[] LoadableTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.OfType<Type>().ToArray();
        }
    }
}
