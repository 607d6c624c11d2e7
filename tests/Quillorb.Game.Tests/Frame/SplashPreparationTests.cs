using Quillorb.Engine.Objects;

namespace Quillorb.Game.Tests.Frame;

// The splash builds the enemies once the launch's work on the thread pool is done, and that count is the
// process's: games starting beside it in other tests would keep it from ever seeing the work done.
[Collection(AloneInProcessCollection.Name)]
public sealed class SplashPreparationTests
{
    [Fact]
    public void The_enemy_templates_built_under_the_splash_are_the_game_scenes_and_a_reload_builds_its_own()
    {
        using var game = new GameTestHost().Start();
        var run = (GameRun)game.Engine.HostState!;

        game.StepUntil(() => run.ZombieTemplatesAhead is not null, 200);
        Assert.Equal(1, game.Engine.Scenes.ActiveScene.BuildIndex);
        var ahead = run.ZombieTemplatesAhead!;
        Assert.All(ahead, pair => Assert.Null(pair.Prefab!.Scene));

        game.StepToGameScene();
        var factory = game.Run(() => GameObject.FindObjectOfType<Quillorb.Gameplay.EnemyFactory>()!);
        Assert.Same(ahead, factory._prefabs);
        Assert.Null(run.ZombieTemplatesAhead);

        game.Run(() => Services.Game.Context.Restart());
        game.StepUntil(() => game.Run(() => GameObject.FindObjectOfType<Quillorb.Gameplay.EnemyFactory>()) is { } f && f != factory);
        var reloaded = game.Run(() => GameObject.FindObjectOfType<Quillorb.Gameplay.EnemyFactory>()!);
        Assert.NotSame(ahead, reloaded._prefabs);
        Assert.Equal(ahead.Select(p => p.Kind), reloaded._prefabs.Select(p => p.Kind));
    }
}
