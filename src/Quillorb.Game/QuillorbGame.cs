using Quillorb.Engine.Diagnostics;
using Quillorb.Engine.Hosting;
using Quillorb.Engine.Platform;
using Quillorb.Engine.Storage;

namespace Quillorb;

/// <summary>Entry of the game: the host hands it its engine once, before the first frame.</summary>
public static class QuillorbGame
{
    public const string AppName = "Quillorb";

    /// <summary>Environment variable that, when set, is the data folder itself (tests and CI set it).</summary>
    public const string DataFolderVariable = "QUILLORB_DATA_DIR";

    /// <summary>The log's file name in the data folder.</summary>
    public const string LogFileName = "quillorb.log";

    private static Task<LoadedConfigs>? s_assetCheck;

    /// <summary>
    /// Call once at launch, before the window opens: starts checking the assets and making what needs no engine
    /// (the synthesized sounds and the screens' art) on other threads, so that it is ready or nearly so when
    /// <see cref="Start"/> and the first scenes ask for it.
    /// </summary>
    public static void Prepare()
    {
        s_assetCheck = GameAssets.ValidateAhead();
        StartupPreparation.Start();
    }

    /// <summary>Checks every asset, registers the scenes, opens the device store and analytics, and boots the first scene.</summary>
    public static void Start(EngineContext engine, GameOptions options)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(options);
        // A broken asset stops the launch here, before any scene exists.
        GameAssets.Validate(Interlocked.Exchange(ref s_assetCheck, null));
        engine.MakeCurrent();
        // A run begun but not launched yet is this launch's (a test may listen on it first); a relaunch starts afresh.
        var run = engine.HostState is GameRun { Launched: false } unused ? unused : GameRun.Begin(engine);
        run.Launched = true;
        // Not created here: a folder that cannot be made means playing without saving, not failing to start.
        var folder = options.DataFolder ?? DataFolder.Find(AppName, DataFolderVariable);
        GamePlatform.Use(folder, options.Haptics ?? new NullHaptics());
        engine.Settled += () => GamePlatform.Save(final: engine.IsShutDown);
        Log.Info($"{AppName} starting: data folder '{folder}', seed {engine.Random.Seed}.");
        GameLayers.Register();
        GameScenes.Register(engine.Scenes);
        engine.Boot(options.FirstScene, Runtime.Init);
    }
}
