using Quillorb.Engine.Platform;
using Quillorb.Engine.Storage;

/// <summary>The device facilities of this launch, set up by <see cref="Quillorb.QuillorbGame.Start"/>.</summary>
public static class GamePlatform
{
    public const string SaveFileName = "save.json";
    public const string AnalyticsFileName = "analytics.jsonl";

    private static KeyValueStore? s_store;
    private static IAnalyticsBackend? s_analytics;
    private static IHaptics? s_haptics;

    /// <summary>The device key-value store of integers.</summary>
    public static KeyValueStore Store => s_store ?? throw NotStarted(nameof(Store));

    /// <summary>The analytics back end.</summary>
    public static IAnalyticsBackend Analytics => s_analytics ?? throw NotStarted(nameof(Analytics));

    /// <summary>The haptics of the device.</summary>
    public static IHaptics Haptics => s_haptics ?? throw NotStarted(nameof(Haptics));

    /// <summary>The folder the store and the analytics file live in.</summary>
    public static string DataFolder { get; private set; } = "";

    /// <summary>Opens the save and the analytics file in <paramref name="dataFolder"/>.</summary>
    public static void Use(string dataFolder, IHaptics haptics)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataFolder);
        ArgumentNullException.ThrowIfNull(haptics);
        DataFolder = dataFolder;
        s_store = new KeyValueStore(Path.Combine(dataFolder, SaveFileName));
        AppDomain.CurrentDomain.ProcessExit -= OnProcessExit;
        AppDomain.CurrentDomain.ProcessExit += OnProcessExit;
        s_analytics = new JsonLinesAnalytics(Path.Combine(dataFolder, AnalyticsFileName));
        s_haptics = haptics;
    }

    /// <summary>
    /// Writes what changed in the save since the last call, as one write: called whenever the engine settles
    /// (end of every frame, after boot and at shutdown). <paramref name="final"/> also retries a failed write.
    /// </summary>
    public static void Save(bool final)
    {
        if (s_store is not { } store)
            return;
        store.Commit();
        if (final)
            store.Flush();
    }

    // A process ended without closing the window (a signal, Environment.Exit) still gets its last whole
    // state to disk when an earlier write of it had failed.
    private static void OnProcessExit(object? sender, EventArgs e) => s_store?.Flush();

    private static InvalidOperationException NotStarted(string what) =>
        new($"GamePlatform.{what} is not set up: start the game with QuillorbGame.Start first.");
}
