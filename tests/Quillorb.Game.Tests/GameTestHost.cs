using System.Text.Json.Nodes;
using Quillorb.Engine.Hosting;
using Quillorb.Engine.Scenes;

namespace Quillorb.Game.Tests;

/// <summary>
/// The real game on a headless host, with its save and analytics in a temporary data folder.
/// Dispose shuts the engine down and deletes what it made.
/// </summary>
internal sealed class GameTestHost : SceneFixture
{
    private readonly bool _ownsFolder;
    private string? _assetFolder;

    /// <param name="dataFolder">An existing data folder to relaunch in; null makes a fresh one.</param>
    /// <param name="levelCount">When set, the game sees only the first this many shipped levels.</param>
    /// <param name="editLevels">When set, changes the shipped level list before the game reads it.</param>
    /// <param name="screenWidth">Play-field width in pixels.</param>
    /// <param name="screenHeight">Play-field height in pixels.</param>
    public GameTestHost(string? dataFolder = null, int? levelCount = null, int seed = 1, Action<JsonArray>? editLevels = null,
        int screenWidth = 1080, int screenHeight = 1920)
        : base(seed: seed, screenWidth: screenWidth, screenHeight: screenHeight)
    {
        _ownsFolder = dataFolder is null;
        DataFolder = dataFolder ?? NewDataFolder();
        Directory.CreateDirectory(DataFolder);
        Configs.Store = levelCount is not null || editLevels is not null
            ? Configs.CreateStore(_assetFolder = AssetsWithLevels(levelCount, editLevels))
            : Configs.CreateStore();
        Options = new GameOptions { DataFolder = DataFolder, Seed = seed };
    }

    public string DataFolder { get; }

    public GameOptions Options { get; set; }

    public string SavePath => Path.Combine(DataFolder, GamePlatform.SaveFileName);

    public string AnalyticsPath => Path.Combine(DataFolder, GamePlatform.AnalyticsFileName);

    public static string NewDataFolder() => Path.Combine(Path.GetTempPath(), "quillorb-game-" + Guid.NewGuid().ToString("N"));

    /// <summary>Boots the game: scene 0, then the start-up hook.</summary>
    public GameTestHost Start()
    {
        Host.Run(() => QuillorbGame.Start(Host.Engine, Options));
        return this;
    }

    /// <summary>Steps until the game scene is loaded and active, then one frame more so its components have started.</summary>
    public GameTestHost StepToGameScene()
    {
        StepUntil(() => IsGameSceneActive, 600, () => "the game scene never became active");
        Host.Step();
        return this;
    }

    public bool IsGameSceneActive => Engine.Scenes.ActiveScene.BuildIndex == CoreConstants.Scene.GAME_LEVEL_INDEX;

    /// <summary>Build indices of the loaded build scenes, in load order.</summary>
    public int[] LoadedBuildScenes() => Engine.Scenes.LoadedScenes.Where(s => s.BuildIndex >= 0).Select(s => s.BuildIndex).ToArray();

    public Scene? LoadedScene(int buildIndex) => Engine.Scenes.GetSceneByBuildIndex(buildIndex);

    public override void Dispose()
    {
        base.Dispose();
        Configs.Store = Configs.CreateStore();
        if (_ownsFolder)
            TryDelete(DataFolder);
        if (_assetFolder is not null)
            TryDelete(_assetFolder);
    }

    private static void TryDelete(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    // A copy of the shipped assets whose level list keeps only its first levels, edited as asked.
    private static string AssetsWithLevels(int? count, Action<JsonArray>? edit)
    {
        var source = Path.Combine(AppContext.BaseDirectory, "Resources");
        var folder = Path.Combine(Path.GetTempPath(), "quillorb-assets-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        foreach (var file in Directory.GetFiles(source, "*.json"))
            File.Copy(file, Path.Combine(folder, Path.GetFileName(file)));
        var path = Path.Combine(folder, "LevelContainer.json");
        var root = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        var levels = root["Levels"]!.AsArray();
        Assert.True(levels.Count >= (count ?? 0), $"the shipped level list has only {levels.Count} levels");
        while (count is { } keep && levels.Count > keep)
            levels.RemoveAt(levels.Count - 1);
        edit?.Invoke(levels);
        File.WriteAllText(path, root.ToJsonString());
        return folder;
    }
}
