using Quillorb.Engine.Hosting;
using Quillorb.Engine.Objects;

namespace Quillorb.Engine.Scenes;

/// <summary>
/// Scenes by build index. Loads are additive: a synchronous load builds the scene's objects before it
/// returns (their created and enabled hooks run inside it); an asynchronous load or unload is carried out,
/// in the order issued, at the end of the frame (step 7) and then reports done. New objects go to the scene
/// being built, else to the active scene.
/// </summary>
public sealed class SceneManager
{
    private readonly EngineContext _engine;
    private readonly Dictionary<int, (string Name, Action<Scene> Build)> _build = new();
    private readonly List<Scene> _loaded = new();
    private readonly List<(SceneOperation Op, Scene? Target)> _pending = new();
    private readonly Stack<Scene> _building = new();
    private Scene? _kept;
    private Scene _active;

    internal SceneManager(EngineContext engine)
    {
        _engine = engine;
        // Until the first scene loads, stray objects go to a scratch scene.
        _active = new Scene(-2, "Untitled") { IsLoaded = true };
        _loaded.Add(_active);
    }

    /// <summary>Adds a scene to the build list.</summary>
    public void Register(int buildIndex, string name, Action<Scene> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        if (buildIndex < 0)
            throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, "Build indices start at 0.");
        _build[buildIndex] = (name, build);
    }

    /// <summary>True when the build list has a scene at <paramref name="buildIndex"/>.</summary>
    public bool CanLoad(int buildIndex) => _build.ContainsKey(buildIndex);

    /// <summary>The scene new objects go to when no scene is being built.</summary>
    public Scene ActiveScene => _active;

    /// <summary>The loaded scenes in load order (the scratch and kept scenes included once used).</summary>
    public IReadOnlyList<Scene> LoadedScenes => _loaded;

    /// <summary>Makes <paramref name="scene"/> the one new objects go to.</summary>
    public void SetActiveScene(Scene scene)
    {
        if (!scene.IsLoaded)
            throw new InvalidOperationException($"Scene {scene} is not loaded.");
        _active = scene;
    }

    /// <summary>The loaded scene with this build index, or null.</summary>
    public Scene? GetSceneByBuildIndex(int buildIndex)
    {
        foreach (var s in _loaded)
        {
            if (s.BuildIndex == buildIndex && s.IsLoaded)
                return s;
        }
        return null;
    }

    internal Scene SceneForNewObjects => _building.Count > 0 ? _building.Peek() : _active;

    /// <summary>Loads a scene additively, now: its objects exist and are created when this returns.</summary>
    public Scene LoadAdditive(int buildIndex)
    {
        if (!_build.TryGetValue(buildIndex, out var entry))
            throw new ArgumentException($"No scene with build index {buildIndex} is in the build list.", nameof(buildIndex));
        var scene = new Scene(buildIndex, entry.Name);
        _loaded.Add(scene);
        _building.Push(scene);
        try
        {
            entry.Build(scene);
        }
        finally
        {
            _building.Pop();
        }
        scene.IsLoaded = true;
        return scene;
    }

    /// <summary>Queues an additive load, carried out at the end of this frame.</summary>
    public SceneOperation LoadAdditiveAsync(int buildIndex)
    {
        if (!_build.ContainsKey(buildIndex))
            throw new ArgumentException($"No scene with build index {buildIndex} is in the build list.", nameof(buildIndex));
        var op = new SceneOperation(buildIndex, isLoad: true);
        _pending.Add((op, null));
        return op;
    }

    /// <summary>Queues an unload of <paramref name="scene"/>, carried out at the end of this frame: its objects are destroyed.</summary>
    public SceneOperation UnloadAsync(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var op = new SceneOperation(scene.BuildIndex, isLoad: false);
        _pending.Add((op, scene));
        return op;
    }

    /// <summary>Moves a root object to the scene that is never unloaded.</summary>
    public void KeepAcrossLoads(GameObject go)
    {
        if (go.Transform.Parent is not null)
            throw new InvalidOperationException($"Only root objects can be kept across loads; \"{go.Name}\" has a parent.");
        _kept ??= CreateKeptScene();
        if (go._scene == _kept)
            return;
        go._scene?._roots.Remove(go);
        foreach (var node in ObjectWorld.PreOrder(go))
            node._scene = _kept;
        _kept._roots.Add(go);
    }

    private Scene CreateKeptScene()
    {
        var s = new Scene(-1, "KeptAcrossLoads") { IsLoaded = true };
        _loaded.Add(s);
        return s;
    }

    /// <summary>Step 7: carries out the queued loads and unloads in order.</summary>
    internal void RunPending()
    {
        if (_pending.Count == 0)
            return;
        var batch = _pending.ToArray();
        _pending.Clear();
        foreach (var (op, target) in batch)
        {
            if (op.IsLoad)
            {
                op.Scene = LoadAdditive(op.BuildIndex);
            }
            else if (target is not null && target.IsLoaded)
            {
                target.IsLoaded = false;
                _engine.World.DestroyScene(target);
                _loaded.Remove(target);
                if (_active == target)
                    _active = _loaded.LastOrDefault(s => s.BuildIndex >= 0) ?? _loaded[0];
            }
            op.Complete();
        }
    }
}
