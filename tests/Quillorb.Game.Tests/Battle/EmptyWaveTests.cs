/*
 * Edits the level data so that the first level begins with a wave whose SpawnSequence is empty,
 * then plays through it with taps. The first delivery must end that wave and move the wave id from
 * 0 to 1 with no zombie alive. A second throw must then bring out zombies of the following wave,
 * with no exception recorded by the host.
 */
using System.Text.Json.Nodes;
using Quillorb.Gameplay.Pegfall;

namespace Quillorb.Game.Tests.Battle;

// A wave with nothing to spawn is designer data the game must load and play through.
public sealed class EmptyWaveTests
{
    // The first level opens with a wave without groups before its own waves.
    private static void EmptyFirstWave(JsonArray levels)
        => levels[0]!["Waves"]!.AsArray().Insert(0, JsonNode.Parse("""{ "HealthMultiplier": 1, "SpawnSequence": [] }"""));

    private static void Throw(BattleGame battle)
    {
        battle.StepSeconds(0.5f);
        battle.TapBoard();
        battle.Step();
    }

    [Fact]
    public void An_empty_wave_ends_with_the_first_delivery_and_the_next_wave_plays()
    {
        using var battle = BattleGame.Start(editLevels: EmptyFirstWave);
        // Makes sure the edit reached the loaded level; without it the test could run on an
        // ordinary first wave.
        battle.Run(() => Assert.Empty(battle.Waves.LevelData!.Waves[0].SpawnSequence));

        Throw(battle);
        battle.StepUntil(() => battle.Controller.IsWaitingForNextWave, 1200, describe: () => "the empty wave never ended");
        battle.Run(() =>
        {
            Assert.Equal(1, battle.Controller.CurrentWaveId);
            Assert.Empty(ZombieEnemy.Alive);
        });

        battle.StepUntil(() =>
        {
            // The tutorial and the shop are closed on every poll, since either may open at any
            // frame of the wait and hold up the return to throwing.
            battle.Run(() =>
            {
                BattleGame.CloseTutorial();
                BattleShop.SkipIfOpen();
            });
            return battle.Controller.CurrentPhase == GamePhase.Pegfall && !battle.Controller.IsWaitingForNextWave;
        }, describe: () => "throwing never came back after the empty wave");
        Throw(battle);
        battle.StepUntil(() => ZombieEnemy.Alive.Count > 0, 1200, describe: () => "the next wave never spawned");
        battle.Run(() => Assert.Empty(battle.Game.Host.Exceptions));
    }
}
