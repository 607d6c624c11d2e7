using Quillorb.Gameplay.Pegfall;

namespace Quillorb.Game.Tests.Battle;

public sealed class BattleDeterminismTests
{
    // Plays the first level by real taps for a while: a tap whenever the hand is up, at a spot that
    // moves along the board; the shop is skipped and tutorial steps closed as they come.
    private static string Play(int seed, float seconds)
    {
        using var battle = BattleGame.Start(seed: seed);
        var taps = 0;
        // The controller's count starts again with each throw; the whole play's deliveries are counted here.
        var deliveries = 0;
        battle.Run(() => battle.Conveyor.AmmoDelivered += _ => deliveries++);
        var frames = (int)(seconds * 60f);
        for (var i = 0; i < frames; i++)
        {
            taps = battle.StepTappingWhenReady(i, taps);
        }
        var outcome = "";
        battle.Run(() =>
        {
            var c = battle.Controller;
            var w = battle.Waves;
            var kills = string.Join(",", w.EnemyKinds.OrderBy(k => k.Key).Select(k => $"{k.Key}={k.Value}"));
            outcome = $"taps {taps} phase {c.CurrentPhase} wave {c.CurrentWaveId} attempts {c.AttemptsLeft} delivered {c.Delivered} deliveries {deliveries} " +
                $"damage {w.DamageDone:0.###} kills [{kills}] rows [{string.Join(",", w.RecentPicks)}] alive {ZombieEnemy.Alive.Count} " +
                $"coins {Services.Wallet.Coins}";
        });
        return outcome;
    }

    [Fact]
    public void The_same_seed_and_the_same_taps_give_the_same_wave_outcome()
    {
        var first = Play(5, 25f);
        var second = Play(5, 25f);
        Assert.Equal(first, second);
        // Something happened: bullets reached the hero, the wave spawned and the hero hit it.
        Assert.DoesNotContain("taps 0 ", first);
        Assert.DoesNotContain("deliveries 0 ", first);
        Assert.DoesNotContain("rows []", first);
        Assert.DoesNotContain("damage 0 ", first);
    }

    // What seed 5 and these taps gave when last changed on purpose. A change to physics, waves, the hero or the
    // designer data moves it: if the change is meant, copy the new outcome from the failure message here.
    private const string RecordedOutcome =
        "taps 3 phase Shop wave 1 attempts 2 delivered 1 deliveries 32 damage 30 kills [Normal=3] rows [2,4,0] alive 0 coins 45";

    [Fact]
    public void The_recorded_outcome_of_seed_5_stays_the_same_until_changed_on_purpose()
    {
        var outcome = Play(5, 25f);
        Assert.True(outcome == RecordedOutcome, $"The outcome of seed 5 changed. If that is meant, record it:\n{outcome}");
    }
}
