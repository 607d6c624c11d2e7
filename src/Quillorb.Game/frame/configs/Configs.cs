using Quillorb.Engine.Assets;

/// <summary>
/// The configuration assets, each loaded once per run from <see cref="Store"/> by its class name
/// (<c>EconomyConfig</c> → <c>Resources/EconomyConfig.json</c>) and prepared once.
/// The store and what was loaded from it are per thread, like the engine, so tests on their own assets
/// run side by side.
/// </summary>
public static class Configs
{
    [ThreadStatic] private static Dictionary<Type, Config>? s_data;
    [ThreadStatic] private static ResourceStore? s_store;

    private static Dictionary<Type, Config> Data => s_data ??= [];

    /// <summary>
    /// Where the assets are read from: <c>Resources/</c> beside the executable unless set.
    /// Setting it (tests and tools point it at a fixture folder) forgets every asset loaded so far.
    /// </summary>
    public static ResourceStore Store
    {
        get => s_store ??= CreateStore();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            s_store = value;
            Data.Clear();
        }
    }

    /// <summary>
    /// This thread's store and the configs prepared from it so far, which this thread then forgets: for another
    /// thread to take over with <see cref="TakeOver"/>.
    /// </summary>
    internal static LoadedConfigs HandOver()
    {
        var loaded = new LoadedConfigs(Store, Data);
        s_store = null;
        s_data = null;
        return loaded;
    }

    /// <summary>True once this thread has a store: set, or made by a first read.</summary>
    internal static bool HasStore => s_store is not null;

    /// <summary>Makes <paramref name="loaded"/> this thread's store and configs; only on a thread that has no store yet.</summary>
    internal static void TakeOver(LoadedConfigs loaded)
    {
        ArgumentNullException.ThrowIfNull(loaded);
        if (s_store is not null)
            throw new InvalidOperationException("This thread already reads assets from a store of its own.");
        s_store = loaded.Store;
        s_data = loaded.Data;
    }

    /// <summary>
    /// A store that reads the game's assets: colours are written as "#RRGGBB" or "#RRGGBBAA" anywhere in them.
    /// <paramref name="rootFolder"/> null means <c>Resources/</c> beside the executable.
    /// </summary>
    public static ResourceStore CreateStore(string? rootFolder = null)
    {
        var store = new ResourceStore(rootFolder);
        store.AddConverter(new HexColorJsonConverter());
        return store;
    }

    /// <summary>The asset of class <typeparamref name="T"/>, loaded and prepared at the first call, the same object afterwards.</summary>
    /// <exception cref="AssetException">The asset file is missing, malformed or invalid; nothing is cached, so the next call tries again.</exception>
    public static T Get<T>()
        where T : Config
    {
        if (!Data.TryGetValue(typeof(T), out var cached))
        {
            // Load, not the store's own cache: a missing asset must be looked for again next time.
            var name = typeof(T).Name;
            var asset = Store.Load<T>(name)
                ?? throw new AssetException(Store.PathOf(name), null, $"the {name} asset is missing");
            if (!asset.IsInit)
            {
                asset.Init();
            }

            Data[typeof(T)] = asset;
            cached = asset;
        }

        return (T)cached;
    }
}
