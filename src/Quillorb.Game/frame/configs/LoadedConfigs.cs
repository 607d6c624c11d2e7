using Quillorb.Engine.Assets;

/// <summary>
/// A thread's asset store with the configs prepared from it, handed whole to another thread
/// (<see cref="Configs.HandOver"/>, <see cref="Configs.TakeOver"/>): the assets checked ahead at launch.
/// </summary>
public sealed class LoadedConfigs
{
    internal LoadedConfigs(ResourceStore store, Dictionary<Type, Config> data)
    {
        Store = store;
        Data = data;
    }

    public ResourceStore Store { get; }

    internal Dictionary<Type, Config> Data { get; }
}
