using Quillorb.Engine.Diagnostics;
using Quillorb.Engine.Hosting;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Scenes;
using Quillorb.Engine.Tasks;
using Quillorb.Engine.Text;

/// <summary>
/// Switches the one switchable scene (splash, then game): unloads the scene it loaded last, then loads the
/// next one added to the running scenes and makes it active. Scenes 0, 2 and 3 are never touched.
/// </summary>
public sealed class SceneService : Component, ISceneService
{
    public static ISceneService? Instance { get => GameRun.Current.Scene; internal set => GameRun.Current.Scene = value; }

    private int _currentBuildIndex = -1;
    private bool _loading;
    private int _loadId;

    /// <summary>Build index of the switchable scene loaded last and not unloaded; -1 for none.</summary>
    internal int CurrentBuildIndex => _currentBuildIndex;

    protected override void OnCreated()
    {
        Instance = this;
    }

    protected override void OnStarted()
    {
        // A run begun straight in some other scene: treat that scene as the switchable one.
        if (Bootstrap.Instance is null)
            _currentBuildIndex = EngineContext.Current.Scenes.ActiveScene.BuildIndex;
    }

    public void LoadSceneCoroutine(int buildIndex)
    {
        LoadScene(buildIndex).Forget();
    }

    public async Task LoadScene(int buildIndex)
    {
        // One load at a time: a second one would unload nothing yet and leave two copies of the scene.
        if (_loading)
        {
            Log.Warning(Invariant.Format("Scene load of {0} dropped: another scene load is still running.", buildIndex));
            return;
        }
        _loading = true;
        var loadId = ++_loadId;
        try
        {
            await LoadSceneSequence(buildIndex, loadId);
        }
        finally
        {
            if (loadId == _loadId)
                _loading = false;
        }
    }

    private async Task LoadSceneSequence(int buildIndex, int loadId)
    {
        var ct = DestroyCancellationToken;
        if (_currentBuildIndex != -1)
            await UnloadScene(_currentBuildIndex);

        var scenes = EngineContext.Current.Scenes;
        if (!scenes.CanLoad(buildIndex))
            return;

        var load = scenes.LoadAdditiveAsync(buildIndex);
        // Take the scene the moment it is built, before its components start: otherwise, for the frame
        // until the poll below sees it, new objects land in the old active scene and a restart would load
        // a second copy instead of unloading this one. From then on the next load may begin.
        load.Completed += op =>
        {
            scenes.SetActiveScene(op.Scene!);
            _currentBuildIndex = buildIndex;
            _loading = false;
        };
        await Wait.UntilReused(load, static op => op.IsDone, ct, checkNow: true);
        // A load begun since the scene was built owns the state now.
        if (loadId != _loadId)
            return;
        scenes.SetActiveScene(load.Scene!);
        _currentBuildIndex = buildIndex;
    }

    private async Task UnloadScene(int buildIndex)
    {
        var scenes = EngineContext.Current.Scenes;
        var scene = scenes.GetSceneByBuildIndex(buildIndex);
        if (scene is not null)
        {
            var unload = scenes.UnloadAsync(scene);
            await Wait.UntilReused(unload, static op => op.IsDone, DestroyCancellationToken, checkNow: true);
        }
        _currentBuildIndex = -1;
    }
}
