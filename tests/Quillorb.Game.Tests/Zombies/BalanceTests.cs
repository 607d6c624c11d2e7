/*
 * Plays the start of the shipped game with simple taps and checks, for three seeds, that the first
 * wave is cleared within one to three throws. Each round closes the tutorial, waits until the hand
 * accepts input or the wave is over, taps the board and waits for the throwing phase to end.
 */
using Quillorb.Game.Tests.Battle;
using Quillorb.Gameplay.Pegfall;
using Xunit.Abstractions;

namespace Quillorb.Game.Tests.Zombies;

/// <summary>The shipped enemy and level data against the shipped hero and board.</summary>
public sealed class BalanceTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_first_wave_of_level_one_falls_to_a_few_plain_throws(int seed)
    {
        using var battle = BattleGame.Start(seed: seed);
        battle.StepSeconds(0.5f);
        var throws = 0;
        var cleared = false;
        var health = 0f;
        while (throws < 5 && !cleared)
        {
            battle.StepUntil(() =>
            {
                battle.Run(BattleGame.CloseTutorial);
                // The && binds tighter than the ||, so a finished wave ends the wait whatever the
                // phase or hand.
                return battle.Controller.IsWaitingForNextWave
                    || battle.Controller.CurrentPhase == GamePhase.Pegfall && battle.Hand.IsInputEnabled;
            }, describe: () => "the hand never came back");
            battle.Run(() => cleared = battle.Controller.IsWaitingForNextWave || battle.Controller.CurrentWaveId >= 1);
            if (cleared)
                break;
            // Successive throws move one unit to the right, from -2 up to 2.
            battle.TapBoard(-2f + throws);
            battle.Step();
            throws++;
            battle.StepUntil(() => battle.Controller.CurrentPhase != GamePhase.Pegfall || battle.Controller.IsWaitingForNextWave, 1200);
        }
        battle.Run(() => health = battle.Hero.CurrentHealth);
        output.WriteLine($"seed {seed}: throws {throws}, cleared {cleared}, hero health {health}");
        Assert.True(cleared, $"five throws did not clear the first wave");
        Assert.InRange(throws, 1, 3);
    }
}
