using Quillorb.Engine.Platform;
using Quillorb.Engine.Storage;

/// <summary>The device facilities of the current run, set up by <see cref="Quillorb.QuillorbGame.Start"/>.</summary>
public static class GamePlatform
{
    public const string SaveFileName = "save.json";
    public const string AnalyticsFileName = "analytics.jsonl";

    // Stores of runs still going, flushed if the process ends without shutting them down.
    private static readonly HashSet<KeyValueStore> s_open = new();
    private static bool s_flushesAtExit;

    /// <summary>The device key-value store of integers.</summary>
    public static KeyValueStore Store => GameRun.Current.Store ?? throw NotStarted(nameof(Store));

    /// <summary>The analytics back end.</summary>
    public static IAnalyticsBackend Analytics => GameRun.Current.AnalyticsBackend ?? throw NotStarted(nameof(Analytics));

    /// <summary>The haptics of the device.</summary>
    public static IHaptics Haptics => GameRun.Current.Haptics ?? throw NotStarted(nameof(Haptics));

    /// <summary>The folder the store and the analytics file live in.</summary>
    public static string DataFolder => GameRun.Current.DataFolder;

    /// <summary>Opens the save and the analytics file in <paramref name="dataFolder"/>.</summary>
    public static void Use(string dataFolder, IHaptics haptics)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataFolder);
        ArgumentNullException.ThrowIfNull(haptics);
        var run = GameRun.Current;
        run.DataFolder = dataFolder;
        var store = new KeyValueStore(Path.Combine(dataFolder, SaveFileName));
        run.Store = store;
        lock (s_open)
        {
            if (!s_flushesAtExit)
                AppDomain.CurrentDomain.ProcessExit += OnProcessExit;
            s_flushesAtExit = true;
            s_open.Add(store);
        }
        run.AnalyticsBackend = new JsonLinesAnalytics(Path.Combine(dataFolder, AnalyticsFileName));
        run.Haptics = haptics;
    }

    /// <summary>
    /// Writes what changed in the save since the last call, as one write: called whenever the engine settles
    /// (end of every frame, after boot and at shutdown). <paramref name="final"/> also retries a failed write.
    /// </summary>
    public static void Save(bool final)
    {
        if (GameRun.Current.Store is not { } store)
            return;
        store.Commit();
        if (!final)
            return;
        store.Flush();
        lock (s_open)
            s_open.Remove(store);
    }

    // A process ended without closing the window (a signal, Environment.Exit) still gets its last whole
    // state to disk when an earlier write of it had failed.
    private static void OnProcessExit(object? sender, EventArgs e)
    {
        KeyValueStore[] open;
        lock (s_open)
            open = s_open.ToArray();
        foreach (var store in open)
            store.Flush();
    }

    private static InvalidOperationException NotStarted(string what) =>
        new($"GamePlatform.{what} is not set up: start the game with QuillorbGame.Start first.");
}
