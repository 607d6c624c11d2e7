/*
 * Checks which scenes are loaded during launch, restart and faulty loads, and that each launch has
 * its own services. Tests step the game frame by frame and compare the loaded build indices: 1 is
 * the splash, 4 the game scene, and 2 and 3 stay loaded throughout. A restart unloads scene 4 and
 * loads it again, so tests tell the new scene from the old by object identity, not by index.
 */
using Quillorb.Engine.Objects;

namespace Quillorb.Game.Tests.Frame;

public sealed class StartupTests
{
    // Each distinct set of loaded build scenes, in the order it appeared.
    private static List<string> RecordScenes(GameTestHost game, Func<bool> until, int maxFrames = 600)
    {
        // Starts with the set loaded at the call, so the first entry is the state before any step.
        var seen = new List<string> { string.Join(",", game.LoadedBuildScenes()) };
        // Running out of frames is no failure here; the caller notices it in the recorded list or
        // in its own checks.
        for (var i = 0; i < maxFrames && !until(); i++)
        {
            game.Host.Step();
            var now = string.Join(",", game.LoadedBuildScenes());
            // Compared with the last entry only, so a set that comes back is listed again, as
            // 0,2,3,4 is after a restart.
            if (now != seen[^1])
                seen.Add(now);
        }
        return seen;
    }

    [Fact]
    public void Launch_loads_services_and_ui_then_splash_then_game_scene_keeping_0_2_3()
    {
        using var game = new GameTestHost().Start();

        Assert.Equal([0, 2, 3], game.LoadedBuildScenes());
        Assert.NotNull(Services.Boot);
        Assert.NotNull(Services.Wallet);

        game.StepUntil(() => game.Engine.Scenes.ActiveScene.BuildIndex == 1, 10);
        var splashShownAt = game.Host.Frame;
        var seen = RecordScenes(game, () => game.IsGameSceneActive);
        Assert.Equal(["0,2,3,1", "0,2,3", "0,2,3,4"], seen);
        Assert.True(game.IsGameSceneActive);

        // The splash stays for its 3 s of game time, give or take the frames the switch takes.
        var splashFrames = game.Host.Frame - splashShownAt;
        // 3 s at 60 frames a second are 180 frames, and up to 6 more are allowed for the switch.
        Assert.InRange(splashFrames, 180, 186);
        Assert.Equal(4, ((SceneService)Services.Scene).CurrentBuildIndex);
    }

    [Fact]
    public void Restart_unloads_the_game_scene_completely_then_loads_it_again_and_services_keep_state()
    {
        using var game = new GameTestHost().Start().StepToGameScene();
        var oldRoot = game.LoadedScene(4)!.RootObjects[0];
        var wallet = Services.Wallet;
        game.Run(() => Services.Wallet.Gems = 321);

        game.Run(() => Services.Game.Context.Restart());
        // Right after the restart call the old scene may still be active, so the condition waits
        // for a different root object. The count is checked first because indexing an empty root
        // list would throw.
        var seen = RecordScenes(game, () => game.IsGameSceneActive && game.LoadedScene(4) is { } s && s.RootObjects.Count > 0 && s.RootObjects[0] != oldRoot);

        Assert.Equal(["0,2,3,4", "0,2,3", "0,2,3,4"], seen);
        // The old root must be destroyed, not merely out of the list, while the wallet remains the
        // very same object.
        Assert.False(EngineObject.Exists(oldRoot));
        Assert.Same(wallet, Services.Wallet);
        Assert.Equal(321, Services.Wallet.Gems);
    }

    [Fact]
    public void A_restart_in_the_first_frame_of_the_reloaded_scene_still_replaces_it()
    {
        using var game = new GameTestHost().Start().StepToGameScene();
        var oldScene = game.LoadedScene(4);
        game.Run(() => Services.Game.Context.Restart());
        // Stops in the first frame in which scene 4 is a new object, which is the moment this test
        // needs.
        game.StepUntil(() => game.LoadedScene(4) is { } s && s != oldScene, 10);

        // The very next frame: the new scene's objects exist, its components are about to start.
        Assert.Equal(4, ((SceneService)Services.Scene).CurrentBuildIndex);
        Assert.True(game.IsGameSceneActive);
        game.Run(() => Services.Game.Context.Restart());
        game.Host.Step(10);

        // Scene 4 must be listed exactly once: a second entry would mean that the old scene was
        // left loaded beside its replacement.
        Assert.Equal([0, 2, 3, 4], game.LoadedBuildScenes());
    }

    /// <summary>
    /// With 0 no frame passes between the two restarts; with 1 the second comes a frame later,
    /// during the reload.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_restart_while_the_game_scene_still_reloads_is_dropped_with_a_warning(int framesApart)
    {
        using var game = new GameTestHost().Start().StepToGameScene();
        using var log = new Quillorb.Engine.Diagnostics.LogCapture();
        var oldScene = game.LoadedScene(4);

        game.Run(() => Services.Game.Context.Restart());
        game.Host.Step(framesApart);
        game.Run(() => Services.Game.Context.Restart());
        game.StepUntil(() => game.LoadedScene(4) is { } s && s != oldScene, 20);
        // Extra frames give a second reload, had it been queued, time to show in the checks below.
        game.Host.Step(20);

        Assert.Equal([0, 2, 3, 4], game.LoadedBuildScenes());
        Assert.Equal(4, ((SceneService)Services.Scene).CurrentBuildIndex);
        Assert.True(game.IsGameSceneActive);
        Assert.Contains(log.MessagesAt(Quillorb.Engine.Diagnostics.LogLevel.Warning), m => m.Contains("scene load", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void Loading_an_index_not_in_the_build_leaves_no_switchable_scene()
    {
        using var game = new GameTestHost().Start().StepToGameScene();

        // The game scene is unloaded although index 9 has nothing to replace it, which leaves the
        // three lasting scenes and a current index of -1.
        game.Run(() => Services.Scene.LoadSceneCoroutine(9));
        game.Host.Step(5);

        Assert.Equal([0, 2, 3], game.LoadedBuildScenes());
        Assert.Equal(-1, ((SceneService)Services.Scene).CurrentBuildIndex);
    }

    [Fact]
    public void A_run_begun_in_the_game_scene_tracks_it_and_a_restart_reloads_it()
    {
        using var game = new GameTestHost();
        // The new options replace the old ones entirely, so the data folder has to be passed
        // again.
        game.Options = new GameOptions { DataFolder = game.DataFolder, FirstScene = 4 };
        game.Start();
        game.Host.Step();

        // Scene 0 is never loaded in this run, so there is no boot service, yet scenes 2 and 3 are
        // still brought in.
        Assert.Null(Services.Boot);
        Assert.Equal(4, ((SceneService)Services.Scene).CurrentBuildIndex);
        var oldRoot = game.LoadedScene(4)!.RootObjects[0];

        game.Run(() => Services.Game.Context.Restart());
        game.StepUntil(() => game.LoadedScene(4) is { } s && s.RootObjects[0] != oldRoot, 10);
        Assert.Equal([2, 3, 4], game.LoadedBuildScenes());
    }

    [Fact]
    public void Registry_and_instances_give_the_same_objects()
    {
        using var game = new GameTestHost().Start();

        Assert.Same(WalletService.Instance, Services.Wallet);
        Assert.Same(LevelsService.Instance, Services.Level);
        Assert.Same(GameService.Instance, Services.Game);
        Assert.Same(Code.Core.Service.AnalyticsService.Instance, Services.Analytic);
        Assert.Same(SceneService.Instance, Services.Scene);
    }

    [Fact]
    public void Each_launch_has_services_of_its_own()
    {
        using var first = new GameTestHost().Start();
        using var second = new GameTestHost().Start();
        // Looks the services up afresh at each call, so the result depends on which game runs it.
        object?[] Services_() => [Services.Boot, Services.Game, Services.Scene, Services.UI, Services.Wallet, Services.Vibration, Services.Level, Services.Sound, Services.Analytic];

        object?[] ofFirst = null!, ofSecond = null!;
        first.Run(() => ofFirst = Services_());
        second.Run(() => ofSecond = Services_());
        // Begins a new run on the same engine, after which every service reads null until
        // something registers again.
        first.Run(() => GameRun.Begin(first.Engine));
        object?[] afterNewRun = null!;
        first.Run(() => afterNewRun = Services_());

        Assert.All(ofFirst.Concat(ofSecond), Assert.NotNull);
        // Pairs the services by position, so each one is compared with its counterpart in the
        // other launch.
        Assert.All(ofFirst.Zip(ofSecond), pair => Assert.NotSame(pair.First, pair.Second));
        Assert.All(afterNewRun, Assert.Null);
    }

    [Fact]
    public void The_splash_wait_reports_work_still_running_and_returns_once_it_ends()
    {
        using var release = new ManualResetEventSlim();
        // The queued work blocks until the event is set, so the wait with a limit of 0 is certain
        // to find it unfinished.
        StartupPreparation.Queue(() => release.Wait());
        Assert.False(StartupPreparation.WaitUntilDone(0));

        release.Set();
        // Other tests may be painting too: the wait is over once everything queued has ended.
        var done = false;
        for (var i = 0; i < 100 && !done; i++)
            done = StartupPreparation.WaitUntilDone(100);
        Assert.True(done);
    }
}
