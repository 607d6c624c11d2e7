using Quillorb.Engine.Objects;

/// <summary>Spawning of controllers from templates.</summary>
public static class ContextUtils
{
    /// <summary>Instantiates the template, initialises the copy and registers it under T.</summary>
    public static T SpawnManager<T>(Dictionary<Type, BaseMonoController> list, T template)
        where T : BaseMonoController
    {
        var copy = GameObject.Instantiate(template);
        copy.Init();
        list.Add(typeof(T), copy);
        return copy;
    }
}
