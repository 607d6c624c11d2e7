/*
 * Checks how scenes are registered, loaded, unloaded and shut down on a headless host. Scenes are
 * registered by index with a build callback, which runs when the scene is loaded. Most tests put a
 * probe in each scene that writes its lifecycle events to a shared journal, so the order of
 * entries is what gets compared. Run executes code inside the engine and Step advances frames,
 * which is when starts and async operations happen.
 */
using Quillorb.Engine.Hosting;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Scenes;
using Quillorb.Engine.Tests.Objects;

namespace Quillorb.Engine.Tests.Scenes;

public class SceneTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so host and journal start empty every
    /// time.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly List<string> _journal = new();

    private void RegisterProbeScene(int index, string name)
    {
        _host.Engine.Scenes.Register(index, name, _ =>
        {
            // The journal and label are set just before AddComponent because the probe already
            // reports "created" and "enabled" while it is being added. They are set inside the
            // callback, so each load uses its own scene's name.
            LifecycleProbe.NextJournal = _journal;
            LifecycleProbe.NextLabel = name;
            new GameObject(name).AddComponent<LifecycleProbe>();
        });
    }

    [Fact]
    public void Startup_hook_runs_after_the_first_scene_exists_and_before_any_start()
    {
        RegisterProbeScene(0, "boot");
        RegisterProbeScene(2, "services");
        RegisterProbeScene(3, "ui");
        _host.Boot(0, () =>
        {
            _journal.Add("hook");
            // LoadAdditive builds the scene at once: its created and enabled entries follow "hook"
            // directly, while the starts of all three scenes wait for the step.
            _host.Engine.Scenes.LoadAdditive(2);
            _host.Engine.Scenes.LoadAdditive(3);
        });
        _host.Step();
        Assert.Equal(new[]
        {
            "boot:created", "boot:enabled", "hook",
            "services:created", "services:enabled", "ui:created", "ui:enabled",
            "boot:started", "services:started", "ui:started",
        }, _journal.Where(j => !j.EndsWith(":update")));
        // Scenes with a negative build index are left out of the comparison; only registered ones
        // count here.
        Assert.Equal(new[] { 0, 2, 3 }, _host.Engine.Scenes.LoadedScenes.Where(s => s.BuildIndex >= 0).Select(s => s.BuildIndex));
    }

    [Fact]
    public void Async_load_and_unload_complete_at_the_end_of_a_frame_and_unload_destroys_only_that_scene()
    {
        RegisterProbeScene(0, "boot");
        RegisterProbeScene(4, "game");
        _host.Boot(0);
        SceneOperation load = null!;
        _host.Run(() => load = _host.Engine.Scenes.LoadAdditiveAsync(4));
        // The request alone finishes nothing; the next step completes it and fills in the scene.
        Assert.False(load.IsDone);
        _host.Step();
        Assert.True(load.IsDone);
        var game = load.Scene!;
        Assert.True(game.IsLoaded);

        GameObject kept = null!;
        GameObject spawned = null!;
        _host.Run(() =>
        {
            // With the game scene active, both new objects are made in it. Only the kept one is
            // then taken out of reach of the unload.
            _host.Engine.Scenes.SetActiveScene(game);
            spawned = new GameObject("bullet");
            kept = new GameObject("music");
            GameObject.KeepAcrossLoads(kept);
        });
        Assert.Same(game, spawned.Scene);

        SceneOperation unload = null!;
        _host.Run(() => unload = _host.Engine.Scenes.UnloadAsync(game));
        _host.Step();
        Assert.True(unload.IsDone);
        Assert.False(EngineObject.Exists(spawned));
        Assert.True(EngineObject.Exists(kept));
        Assert.Contains("game:destroyed", _journal);
        Assert.DoesNotContain("boot:destroyed", _journal);
        Assert.NotNull(_host.Engine.Scenes.GetSceneByBuildIndex(0));
        Assert.Null(_host.Engine.Scenes.GetSceneByBuildIndex(4));

        // Reloading gives a fresh scene with fresh objects.
        _host.Run(() => load = _host.Engine.Scenes.LoadAdditiveAsync(4));
        _host.Step();
        Assert.NotSame(game, load.Scene);
        // One entry comes from the first load and one from the reload, so the build callback ran
        // again.
        Assert.Equal(2, _journal.Count(j => j == "game:created"));
    }

    [Fact]
    public void Objects_made_while_a_scene_is_built_go_to_that_scene_and_others_to_the_active_one()
    {
        Scene? seen = null;
        _host.Engine.Scenes.Register(0, "boot", _ => { });
        _host.Engine.Scenes.Register(1, "other", s => seen = new GameObject("inside").Scene);
        _host.Boot(0);
        _host.Run(() =>
        {
            var other = _host.Engine.Scenes.LoadAdditive(1);
            // The object made inside the callback belongs to the scene being built, although that
            // scene is not the active one. Once the load returns, new objects go to scene 0 again.
            Assert.Same(other, seen);
            Assert.Equal(0, new GameObject("outside").Scene!.BuildIndex);
            Assert.True(_host.Engine.Scenes.CanLoad(1));
            Assert.False(_host.Engine.Scenes.CanLoad(7));
        });
    }

    [Fact]
    public void Shutdown_destroys_every_scene_kept_objects_included()
    {
        RegisterProbeScene(0, "boot");
        _host.Boot(0);
        GameObject kept = null!;
        _host.Run(() =>
        {
            kept = new GameObject("music");
            GameObject.KeepAcrossLoads(kept);
        });
        _host.Step();
        _host.Engine.Shutdown();
        Assert.False(EngineObject.Exists(kept));
        // Only the last two entries are compared, since created, enabled, started and updates come
        // before them.
        Assert.Equal(new[] { "boot:disabled", "boot:destroyed" }, _journal.Skip(_journal.Count - 2));
    }
}
