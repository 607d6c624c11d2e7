using System.Reflection;
using System.Runtime.CompilerServices;

namespace Quillorb.Engine.Hosting;

/// <summary>
/// Compiles every method of some assemblies on the thread pool, so that code run once at start-up does not
/// wait for the compiler on the main thread. Start it early (while the window opens); a method the main
/// thread reaches first is compiled there as usual.
/// </summary>
public static class AheadCompiler
{
    private const BindingFlags AllDeclared = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public
        | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>Queues one work item per assembly and returns at once.</summary>
    public static void Start(params Assembly[] assemblies)
    {
        ArgumentNullException.ThrowIfNull(assemblies);
        foreach (var assembly in assemblies)
            ThreadPool.QueueUserWorkItem(static a => Compile(a), assembly, preferLocal: false);
    }

    /// <summary>Compiles every method of <paramref name="assembly"/> on the calling thread.</summary>
    public static void Compile(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        Type[] types;
        try
        {
            types = assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            types = e.Types.OfType<Type>().ToArray();
        }
        foreach (var type in types)
        {
            if (type.ContainsGenericParameters)
                continue;
            foreach (var method in type.GetMethods(AllDeclared))
            {
                if (!method.IsAbstract && !method.ContainsGenericParameters)
                    Prepare(method);
            }
            // Constructors too, the static one compiled but not run: it runs as its type is first touched.
            foreach (var constructor in type.GetConstructors(AllDeclared))
                Prepare(constructor);
        }
    }

    private static void Prepare(MethodBase method)
    {
        try
        {
            RuntimeHelpers.PrepareMethod(method.MethodHandle);
        }
        catch (Exception)
        {
            // Not compilable ahead (an extern or runtime-provided body): it compiles when first called.
        }
    }
}
