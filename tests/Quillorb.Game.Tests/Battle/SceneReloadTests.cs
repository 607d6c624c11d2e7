using Quillorb.Gameplay;
using Quillorb.Gameplay.Pegfall;

namespace Quillorb.Game.Tests.Battle;

// A restart reloads the game scene while the old battle's sequences are still waiting on something:
// none of them may go on against the new scene.
public sealed class SceneReloadTests
{
    private static LevelData Level(int waves)
        => new(new PegfallLayoutData(), Enumerable.Range(0, waves).Select(_ => new WaveConfig(1f, new EnemySpawnGroup(EnemyKind.Normal, 2))).ToList());

    private static GameController RestartAndWait(BattleGame battle)
    {
        var old = battle.Controller;
        battle.Run(() => Services.Game.Context.Restart());
        battle.StepUntil(() => GameController.Instance is { } c && c != old && c, 300, describe: () => "the scene never came back");
        battle.Step(2);
        battle.Run(BattleGame.CloseTutorial);
        return GameController.Instance!;
    }

    [Fact]
    public void A_restart_during_the_between_wave_walk_leaves_the_new_level_throwing()
    {
        using var battle = BattleGame.Start();
        battle.Run(() => battle.Waves.Load(Level(3)));
        battle.Deliver();
        battle.StepUntil(() => ZombieEnemy.Alive.Count == 2, 200);
        battle.Run(BattleZombies.KillAll);
        battle.StepUntil(() => battle.Controller.CurrentPhase == GamePhase.Shop, 300);
        battle.StepSeconds(0.5f);

        var controller = RestartAndWait(battle);
        // Long enough for the old walk, its shop and a spawn of the old wave.
        battle.StepSeconds(8f);
        battle.Run(() =>
        {
            Assert.False(Services.UI.Get<SkillShopUI>().ActiveSelf());
            Assert.Equal(GamePhase.Pegfall, controller.CurrentPhase);
            Assert.Equal(0, controller.CurrentWaveId);
            Assert.True(InputHandler.Instance!.IsHandActive);
            Assert.Empty(ZombieEnemy.Alive);
        });
    }

    [Fact]
    public void A_restart_while_the_old_wave_still_spawns_brings_none_of_its_zombies_into_the_new_scene()
    {
        using var battle = BattleGame.Start();
        battle.Run(() => battle.Waves.Load(new LevelData(new PegfallLayoutData(), [new WaveConfig(1f, new EnemySpawnGroup(EnemyKind.Normal, 6))])));
        battle.Deliver();
        battle.StepUntil(() => ZombieEnemy.Alive.Count == 1, 200);

        RestartAndWait(battle);
        battle.StepSeconds(4f);
        // The new level has not been thrown at, so its lane is empty and nobody has won.
        battle.Run(() =>
        {
            Assert.Empty(ZombieEnemy.Alive);
            Assert.False(Services.UI.Get<WinUI>().ActiveSelf());
            Assert.Equal(1, Services.Level.LevelNumber.CurrentValue);
        });
    }
}
