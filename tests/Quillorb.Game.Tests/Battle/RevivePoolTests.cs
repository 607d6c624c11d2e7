/*
 * Follows a revive through a wave: OnRevive kills the living zombies and pools them, play goes
 * back to throwing with IsRevivePending set, and the next delivery brings them back once the lane
 * runs. The tests check the order, health and spacing of the return, and that the wave ends once
 * whether or not it had finished spawning. They also check that a paused lane holds the zombies
 * back and that the delivery which starts a respawn allocates nothing.
 */
using Quillorb.Gameplay;
using Quillorb.Gameplay.Pegfall;

namespace Quillorb.Game.Tests.Battle;

[Collection(CountedAloneCollection.Name)]
public sealed class RevivePoolTests
{
    /// <summary>
    /// The multiplier and the groups shape the first wave only. The fixed second wave keeps the
    /// first from being the last, so its end leads to the shop with wave id 1.
    /// </summary>
    private static LevelData Level(float hpMul, params EnemySpawnGroup[] groups)
        => new(new PegfallLayoutData(), [new WaveConfig(hpMul, groups), new WaveConfig(1f, new EnemySpawnGroup(EnemyKind.Normal, 1))]);

    // A revive that pooled two zombies, twice over; the bytes of each delivery that brings them back.
    private static (long First, long Second) Respawns()
    {
        using var battle = BattleGame.Start();
        battle.Run(() => battle.Waves.Load(Level(1f, new EnemySpawnGroup(EnemyKind.Normal, 2))));
        battle.Deliver();
        // One full cycle: two zombies alive, revive, then the measured delivery. It returns while
        // they are still on their way back, and the wait at the top of the next cycle picks them
        // up.
        long Respawn()
        {
            battle.StepUntil(() => ZombieEnemy.Alive.Count == 2, 200);
            battle.Run(() => GameEvents.OnRevive?.Invoke());
            battle.StepUntil(() => battle.Controller.IsRevivePending, 200);
            long bytes = -1;
            // Calls the controller directly, so the count covers its handling of the delivery and
            // nothing of the stepping around it.
            battle.Run(() => bytes = Allocated.By(() => battle.Controller.OnBulletDelivered(AmmoLoad.Plain)));
            return bytes;
        }
        var first = Respawn();
        var second = Respawn();
        // Sees the second respawn through, so that a failure in it would reach the exception check
        // below.
        battle.StepUntil(() => ZombieEnemy.Alive.Count == 2, 200);
        Assert.Empty(battle.Game.Host.Exceptions);
        return (first, second);
    }

    [Fact]
    public void A_levels_first_respawn_allocates_no_more_than_a_later_one_even_on_a_frame_thread_that_never_ran_one()
    {
        // A new thread keeps costs paid once per thread visible in the first reading; on a thread
        // used before, they could already have been paid.
        var bytes = FreshThread.PlaySettled(Respawns);
        Assert.Equal(bytes.Second, bytes.First);
        Assert.Equal(0, bytes.First);
    }

    [Fact]
    public void A_revive_pools_the_living_zombies_and_the_next_delivery_brings_them_back_in_order()
    {
        using var battle = BattleGame.Start();
        battle.Run(() => battle.Waves.Load(Level(1.5f,
            new EnemySpawnGroup(EnemyKind.Big, 1), new EnemySpawnGroup(EnemyKind.Normal, 1), new EnemySpawnGroup(EnemyKind.Big, 1))));
        battle.Deliver();
        battle.StepUntil(() => ZombieEnemy.Alive.Count == 3, 200);
        var kills = 0;
        battle.Run(() =>
        {
            battle.Hero.TakeDamage(30f);
            GameEvents.OnRevive?.Invoke();
            Assert.Empty(ZombieEnemy.Alive);
            kills = battle.Waves.EnemyKinds.Values.Sum();
        });
        // The revive's own kills are ordinary deaths of tracked zombies.
        Assert.Equal(3, kills);
        battle.StepUntil(() => battle.Controller.CurrentPhase == GamePhase.Pegfall, 200);
        battle.Run(() =>
        {
            Assert.True(battle.Controller.IsRevivePending);
            Assert.False(battle.Controller.IsWaitingForNextWave); // the wave's own end was swallowed
            Assert.Equal(0, battle.Controller.CurrentWaveId);
        });

        battle.Deliver();
        var frames = new List<long>();
        var back = new List<ZombieEnemy>();
        // Steps one frame at a time and notes the frame at which each zombie first joins Alive, so
        // the gaps between them can be checked below.
        for (var i = 0; i < 200 && back.Count < 3; i++)
        {
            battle.Step();
            battle.Run(() =>
            {
                foreach (var z in ZombieEnemy.Alive)
                {
                    if (!back.Contains(z))
                    {
                        back.Add(z);
                        frames.Add(battle.Game.Host.Frame);
                    }
                }
            });
        }
        battle.Run(() =>
        {
            Assert.Equal([EnemyKind.Big, EnemyKind.Normal, EnemyKind.Big], back.Select(z => z.Kind));
            // The wave's multiplier of 1.5 still applies after a revive: 45 is 30 × 1.5 for the
            // big zombie, and 15 is 10 × 1.5 for the normal one.
            Assert.Equal(45f, back[0].MaxHealth, 3);
            Assert.Equal(15f, back[1].MaxHealth, 3);
        });
        // The second zombie follows almost at once and the third about 0.4 seconds later, 24
        // frames at 60 a second. The ranges leave a frame or two for rounding.
        Assert.InRange(frames[1] - frames[0], 1, 2);
        Assert.InRange(frames[2] - frames[1], 23, 26);

        // Respawns add nothing to the tallies; their deaths end the wave once.
        battle.Run(BattleZombies.KillAll);
        // Still 3 and not 6: killing the returned zombies must not count them again.
        battle.Run(() => Assert.Equal(3, battle.Waves.EnemyKinds.Values.Sum()));
        battle.StepUntil(() => battle.Controller.IsWaitingForNextWave, 120);
        // One more second gives a second end of the wave time to show; it would push the wave id
        // past 1.
        battle.StepSeconds(1f);
        battle.Run(() =>
        {
            Assert.Equal(1, battle.Controller.CurrentWaveId);
            Assert.Equal(GamePhase.Shop, battle.Controller.CurrentPhase);
        });
    }

    [Fact]
    public void A_revive_before_the_wave_has_spawned_everything_still_ends_the_wave_once()
    {
        using var battle = BattleGame.Start();
        battle.Run(() => battle.Waves.Load(Level(1f, new EnemySpawnGroup(EnemyKind.Normal, 4))));
        battle.Deliver();
        // Only one of the four zombies is out, so the revive lands with three still to spawn.
        battle.StepUntil(() => ZombieEnemy.Alive.Count == 1, 100);
        battle.Run(() => GameEvents.OnRevive?.Invoke());
        battle.StepUntil(() => battle.Controller.IsRevivePending, 200, describe: () => "the revive never finished");
        battle.Run(() => Assert.Equal(GamePhase.Pegfall, battle.Controller.CurrentPhase));

        // The next throw brings the pooled zombie back while the wave spawns the rest.
        battle.Deliver();
        // Zombies arrive one after another, some from the pool and some from the wave, so each
        // poll kills whatever is alive until the wave reports its end.
        battle.StepUntil(() =>
        {
            battle.Run(BattleZombies.KillAll);
            return battle.Controller.IsWaitingForNextWave;
        }, 1200, describe: () => "the wave never ended");
        battle.StepSeconds(1f);
        battle.Run(() =>
        {
            Assert.Equal(1, battle.Controller.CurrentWaveId);
            Assert.Equal(GamePhase.Shop, battle.Controller.CurrentPhase);
        });
    }
    [Fact]
    public void Revived_zombies_wait_while_the_lane_stays_paused()
    {
        using var battle = BattleGame.Start();
        battle.Run(() => battle.Waves.Load(Level(1f, new EnemySpawnGroup(EnemyKind.Normal, 2))));
        battle.Deliver();
        battle.StepUntil(() => ZombieEnemy.Alive.Count == 2, 200);
        battle.Run(() => GameEvents.OnRevive?.Invoke());
        battle.StepUntil(() => battle.Controller.IsRevivePending && TopGameplayController.IsPaused, 300);

        // A delivery under an open popup launches the respawn but does not resume the lane.
        battle.Run(() => Services.UI.Get<SettingsUI>().Show());
        battle.Deliver();
        battle.StepSeconds(1f);
        battle.Run(() =>
        {
            // The delivery has used up the pending revive although no zombie is back yet: they
            // wait for the lane, not for another revive.
            Assert.False(battle.Controller.IsRevivePending);
            Assert.True(TopGameplayController.IsPaused);
            Assert.Empty(ZombieEnemy.Alive);
        });

        battle.Run(() => Services.UI.Get<SettingsUI>().Hide());
        battle.Step();
        // With the popup closed, this delivery gets the lane moving again, and exactly the two
        // pooled zombies must appear.
        battle.Deliver();
        battle.StepUntil(() => ZombieEnemy.Alive.Count == 2, 120, describe: () => "the pooled zombies never came back");
    }
}
