using System.Reflection;

/// <summary>Type listings of the loaded program.</summary>
public static class AssemblyUtils
{
    /// <summary>Every class of every loaded module; a module whose types cannot be listed gives none.</summary>
    public static IEnumerable<Type> GetAllAssemblyTypes()
    {
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            foreach (var module in assembly.GetModules())
            {
                Type[] types;
                try
                {
                    types = module.GetTypes();
                }
                catch (ReflectionTypeLoadException)
                {
                    continue;
                }
                foreach (var type in types)
                {
                    if (type.IsClass)
                        yield return type;
                }
            }
        }
    }

    /// <summary>The classes deriving from T, T itself excluded.</summary>
    public static IEnumerable<Type> GetAllTypesDerivedFrom<T>() =>
        GetAllAssemblyTypes().Where(static t => t != typeof(T) && typeof(T).IsAssignableFrom(t));
}
