/*
 * Plays waves in a running battle and checks spawn order, spacing, rows, health scaling, pausing,
 * stopping and the damage and kill tallies. Most tests load a small level built by Level, then let
 * PlayAndWatch trigger the wave with a delivery and step frame by frame until the expected zombies
 * have appeared. Game state is mostly touched inside battle.Run, while Step and StepSeconds move
 * time on between those calls.
 */
using Quillorb.Engine.Input;
using Quillorb.Engine.Rendering;
using Quillorb.Game.Tests.Battle;
using Quillorb.Gameplay;
using Quillorb.Gameplay.Pegfall;

namespace Quillorb.Game.Tests.Waves;

/// <summary>Waves of the whole game, with a level of their own put in place of the shipped one.</summary>
public sealed class WaveSpawnTests
{
    /// <summary>
    /// Position is a value copied when the zombie is first seen, so it stays near the spawn place
    /// while the zombie walks on.
    /// </summary>
    private sealed record SpawnSeen(long Frame, ZombieEnemy Zombie, System.Numerics.Vector3 Position);

    /// <summary>
    /// Adds a plain second wave of one Normal zombie, so that the wave under test is not the last
    /// of its level.
    /// </summary>
    private static LevelData Level(float hpMul, params EnemySpawnGroup[] groups)
        => new(new PegfallLayoutData(), [new WaveConfig(hpMul, groups), new WaveConfig(1f, new EnemySpawnGroup(EnemyKind.Normal, 1))]);

    // Starts the wave with a delivery and records each zombie on the frame it appears.
    private static List<SpawnSeen> PlayAndWatch(BattleGame battle, int expected, Action<List<SpawnSeen>>? eachFrame = null, int maxFrames = 600)
    {
        var seen = new List<SpawnSeen>();
        battle.Deliver();
        // Stops at the expected count or after maxFrames, so a wave that spawns too few gives a
        // short list instead of an endless loop.
        for (var i = 0; i < maxFrames && seen.Count < expected; i++)
        {
            battle.Step();
            battle.Run(() =>
            {
                foreach (var z in ZombieEnemy.Alive)
                {
                    // Entries stay in the list after their zombie has left Alive, so the count of
                    // spawns seen never falls.
                    if (seen.All(s => s.Zombie != z))
                        seen.Add(new SpawnSeen(battle.Game.Host.Frame, z, z.Transform.Position));
                }
                eachFrame?.Invoke(seen);
            });
        }
        return seen;
    }

    /// <summary>
    /// Turns depth back into a row: Z falls by one step per row, so with a base of 11 and a step of
    /// 0.1 a zombie at 10.7 gives 0.3 / 0.1 = 3. Rounding matters because a bare cast would cut a
    /// result just under 3 down to 2.
    /// </summary>
    private static int RowOf(ZombieEnemy z, EnemyWaveManager waves)
        => (int)MathF.Round((waves._baseZ - z.Transform.Position.Z) / waves._rowStepZ);

    [Fact]
    public void A_wave_spawns_its_groups_one_at_a_time_0_4_s_apart_on_rows_of_their_own()
    {
        using var battle = BattleGame.Start();
        battle.Run(() => battle.Waves.Load(Level(1f, new EnemySpawnGroup(EnemyKind.Normal, 2), new EnemySpawnGroup(EnemyKind.Big, 1))));
        var seen = PlayAndWatch(battle, 3);

        Assert.Equal(3, seen.Count);
        battle.Run(() =>
        {
            Assert.Equal([EnemyKind.Normal, EnemyKind.Normal, EnemyKind.Big], seen.Select(s => s.Zombie.Kind));
            var rows = seen.Select(s => RowOf(s.Zombie, battle.Waves)).ToList();
            Assert.Equal(3, rows.Distinct().Count());
            // The history holds the latest picks in order, so its tail must match the rows the
            // zombies really stand on.
            Assert.Equal(rows, battle.Waves.RecentPicks.TakeLast(3));
            foreach (var (s, row) in seen.Zip(rows))
            {
                // Seen at the end of its first frame, after at most one step of walking.
                Assert.InRange(s.Position.X, WavesContent.SpawnX - 0.1f, WavesContent.SpawnX);
                Assert.Equal(WavesContent.FirstRowY + WavesContent.RowStepY * row, s.Position.Y, 1);
                Assert.Equal(11f - 0.1f * row, s.Position.Z, 4);
                Assert.Equal(row, s.Zombie.GameObject.GetComponent<SpriteRenderer>()!.SortingOrder);
            }
        });
        // 400 ms is 24 frames at 60 a second; the first zombie came with the delivery, between two frames.
        Assert.InRange(seen[1].Frame - seen[0].Frame, 23, 25);
        Assert.InRange(seen[2].Frame - seen[1].Frame, 24, 25);

        // Everything is spawned; the wave ends in the first frame that finds the lane empty, after the last interval.
        battle.StepSeconds(0.5f);
        // Half a second outlasts the 0.4 s interval after the last spawn, so by now only the
        // living zombies keep the wave open.
        battle.Run(() => Assert.False(battle.Controller.IsWaitingForNextWave));
        battle.Run(BattleZombies.KillAll);
        battle.Step();
        battle.Run(() => Assert.True(battle.Controller.IsWaitingForNextWave));
    }

    [Fact]
    public void A_stopped_wave_spawns_no_more_and_the_next_wave_plays_in_full_after_it()
    {
        using var battle = BattleGame.Start();
        battle.Run(() => battle.Waves.Load(Level(1f, new EnemySpawnGroup(EnemyKind.Normal, 8))));
        PlayAndWatch(battle, 2);
        battle.Run(() => battle.Waves.StopWave());
        // Long enough for two more 0.4 s intervals, so a wave that ran on after the stop would
        // push the tracked count past 2.
        battle.StepSeconds(1f);
        battle.Run(() => Assert.Equal(2, battle.Waves.Tracked.Count));

        // Twice: once after the stopped wave, once after one that ended as waves do, then stopped idle.
        for (var round = 0; round < 2; round++)
        {
            battle.Run(BattleZombies.KillAll);
            Task wave = null!;
            battle.Run(() =>
            {
                battle.Waves.Load(Level(1f, new EnemySpawnGroup(EnemyKind.Normal, 3)));
                // Started directly instead of by a delivery, so that the task can be kept and its
                // completion checked once the lane is empty.
                wave = battle.Waves.PlayWaveAsync(0).AsTask();
            });
            // Three spawns and the interval after each take about 1.2 s, so after 1.5 s the wave
            // is only waiting for its zombies to die.
            battle.StepSeconds(1.5f);
            battle.Run(() => Assert.Equal(3, battle.Waves.Tracked.Count));
            battle.Run(BattleZombies.KillAll);
            battle.Step();
            Assert.True(wave.IsCompletedSuccessfully, $"round {round}: {wave.Status}");
            battle.Run(() => battle.Waves.StopWave());
        }
    }

    [Fact]
    public void With_the_level_pools_filled_tracking_every_wave_of_the_level_never_grows_the_list()
    {
        using var battle = BattleGame.Start();
        var level = Level(1f, new EnemySpawnGroup(EnemyKind.Normal, 5), new EnemySpawnGroup(EnemyKind.Big, 2));
        var room = 0;
        (int Alive, int Listening) zombieRoom = default;
        battle.Run(() =>
        {
            battle.Waves.Load(level);
            LevelPools.FillFor(level, null, battle.Waves);
            // Capacity is reachable only through the cast, which relies on Tracked handing out the
            // list itself and not a wrapper or another collection type.
            room = ((List<ZombieEnemy>)battle.Waves.Tracked).Capacity;
            zombieRoom = (ZombieEnemy.Alive.Capacity, GameRun.Current.LanePauseZombies.Capacity);
        });
        // Both waves together hold 5 + 2 + 1 = 8 zombies, hence the lower bound; the upper one
        // allows up to twice that.
        Assert.InRange(room, 8, 8 * 2);
        Assert.True(zombieRoom.Alive >= 7 && zombieRoom.Listening >= 7, $"room for {zombieRoom}");
        PlayAndWatch(battle, 7);
        battle.Run(() =>
        {
            Assert.Equal(7, battle.Waves.Tracked.Count);
            Assert.Equal(room, ((List<ZombieEnemy>)battle.Waves.Tracked).Capacity);
            // Nor the lists every zombie joins as it comes on.
            Assert.Equal(7, ZombieEnemy.Alive.Count);
            Assert.Equal(zombieRoom, (ZombieEnemy.Alive.Capacity, GameRun.Current.LanePauseZombies.Capacity));
        });
    }

    [Fact]
    public void The_wave_health_multiplier_scales_every_spawn()
    {
        using var battle = BattleGame.Start();
        battle.Run(() => battle.Waves.Load(Level(1.5f, new EnemySpawnGroup(EnemyKind.Normal, 1), new EnemySpawnGroup(EnemyKind.Big, 1))));
        var seen = PlayAndWatch(battle, 2);
        battle.Run(() =>
        {
            // With the 1.5 multiplier, 15 and 45 correspond to base healths of 10 for Normal and
            // 30 for Big, so a change to those base values breaks this test too.
            Assert.Equal(15f, seen[0].Zombie.MaxHealth, 3);
            Assert.Equal(15f, seen[0].Zombie.GetCurrentHealth(), 3);
            Assert.Equal(45f, seen[1].Zombie.MaxHealth, 3);
        });
    }

    [Fact]
    public void Nothing_spawns_while_the_lane_is_paused_and_the_running_interval_is_not_restarted()
    {
        using var battle = BattleGame.Start();
        battle.Run(() => battle.Waves.Load(Level(1f, new EnemySpawnGroup(EnemyKind.Normal, 8))));
        PlayAndWatch(battle, 1);
        battle.Run(() => battle.Controller._top!.SetPaused(true));
        // The pause may take some frames to come into force and zombies can still spawn meanwhile,
        // so the count is taken only once IsPaused is true.
        battle.StepUntil(() => TopGameplayController.IsPaused, 120);
        var count = ZombieEnemy.Alive.Count;
        // At most 7 of the 8 may be out, or there would be nothing left to hold back during the
        // pause or to spawn after it.
        Assert.InRange(count, 1, 7);
        battle.StepSeconds(1f);
        battle.Run(() => Assert.Equal(count, ZombieEnemy.Alive.Count));

        battle.Run(() => battle.Controller._top!.SetPaused(false));
        var resumedAt = battle.Game.Host.Frame;
        battle.StepUntil(() => ZombieEnemy.Alive.Count == count + 1, 120);
        // The interval ran out during the pause, so the next zombie comes as soon as the gate opens.
        Assert.True(battle.Game.Host.Frame - resumedAt <= 2, $"{battle.Game.Host.Frame - resumedAt} frames after the lane resumed");
    }

    [Fact]
    public void Damage_and_kills_are_tallied_per_level_for_wave_zombies_only()
    {
        using var battle = BattleGame.Start();
        battle.Run(() => battle.Waves.Load(Level(1f, new EnemySpawnGroup(EnemyKind.Normal, 2), new EnemySpawnGroup(EnemyKind.Big, 1))));
        var seen = PlayAndWatch(battle, 3);
        battle.Run(() =>
        {
            seen[0].Zombie.TakeDamage(4f, false);
            seen[0].Zombie.TakeDamage(25f, false); // beyond the 6 left: the whole hit counts
            seen[1].Zombie.TakeDamage(10f, false);
            var extra = battle.Waves.SpawnReviveEnemy(EnemyKind.Big, 1f)!;
            extra.TakeDamage(100f, false);
        });
        battle.Run(() =>
        {
            // 4 + 25 + 10 = 39. The 100 dealt to the revived Big stays out, because that zombie
            // did not come from the wave.
            Assert.Equal(39f, battle.Waves.DamageDone, 3);
            Assert.Equal(2, battle.Waves.EnemyKinds[EnemyKind.Normal]);
            // The wave's own Big is still alive and the dead one was revived, so the kind has no
            // entry at all, not an entry of zero.
            Assert.False(battle.Waves.EnemyKinds.ContainsKey(EnemyKind.Big));
        });
        // Reloading clears both tallies while the wave's Big, seen[2], is still alive; the hit on
        // it below shows that it no longer reports to the manager.
        battle.Run(() => battle.Waves.LoadLevel());
        battle.Run(() =>
        {
            Assert.Equal(0f, battle.Waves.DamageDone);
            Assert.Empty(battle.Waves.EnemyKinds);
            // Forgotten zombies no longer add to the new level's tally.
            seen[2].Zombie.TakeDamage(5f, false);
            Assert.Equal(0f, battle.Waves.DamageDone);
        });
    }

    [Fact]
    public void A_wave_past_the_last_completes_at_once_and_an_unknown_kind_spawns_nothing()
    {
        using var battle = BattleGame.Start();
        // Completion is read straight after the call with no frame stepped, so an index past the
        // last wave must leave nothing pending.
        battle.Run(() => Assert.True(battle.Waves.PlayWaveAsync(99).IsCompleted));
        // C# allows any number to be cast to an enum, so the manager has to answer an unknown kind
        // with null.
        battle.Run(() => Assert.Null(battle.Waves.SpawnReviveEnemy((EnemyKind)42, 1f)));
    }

    [Fact]
    public void Space_opens_the_skill_shop_screen_in_any_phase()
    {
        using var battle = BattleGame.Start();
        battle.Run(() => Assert.False(Services.UI.Get<SkillShopUI>().ActiveSelf()));
        // The key press is handled by the frame that follows, so the screen is checked only after
        // a step.
        battle.Game.Host.PressKey(Key.Space);
        battle.Step();
        battle.Run(() => Assert.True(Services.UI.Get<SkillShopUI>().ActiveSelf()));
    }
}
