/*
 * Plays waves of a headless battle from first delivery to win and checks the controller's state
 * where one phase hands over to the next. A wave goes through the same path in most tests:
 * `ClearCurrentWave` delivers and kills until the controller waits, then `FinishShop` closes
 * whatever the break opens until throwing resumes. The two must alternate, and the last wave has
 * no shop to finish. Later tests measure the break in frames, track the hatch through it, and
 * count the bytes allocated when tween waits and a gated wave start.
 */
using System.Numerics;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Tasks;
using Quillorb.Engine.Tweening;
using Quillorb.Gameplay.Pegfall;

namespace Quillorb.Game.Tests.Battle;

/// <summary>
/// Classes that share an xUnit collection do not run in parallel with each other, which keeps them
/// from disturbing the allocation counts taken near the end of this class.
/// </summary>
[Collection(CountedAloneCollection.Name)]
public sealed class WaveFlowTests
{
    // Drives the current wave to its end: the first delivery starts it, then the lane is emptied.
    private static void ClearCurrentWave(BattleGame battle)
    {
        battle.Deliver();
        // Killing once would not do, because a wave brings its enemies in over several frames. The
        // lane is emptied again at every poll until the controller reports the wave as over.
        battle.StepUntil(() =>
        {
            battle.Run(BattleZombies.KillAll);
            return battle.Controller.IsWaitingForNextWave;
        }, describe: () => "the wave never ended");
    }

    /// <summary>
    /// Call it only after a cleared wave that has another one behind it: after the last wave
    /// throwing does not resume, so the wait would run out.
    /// </summary>
    private static void FinishShop(BattleGame battle)
    {
        battle.StepUntil(() =>
        {
            // Popups can appear on any frame of the break, so both are dismissed at each poll
            // rather than once.
            battle.Run(() =>
            {
                BattleGame.CloseTutorial();
                BattleShop.SkipIfOpen();
            });
            // Both halves are needed: the phase alone does not say that the controller has stopped
            // waiting and will take the next delivery as a wave start.
            return battle.Controller.CurrentPhase == GamePhase.Pegfall && !battle.Controller.IsWaitingForNextWave;
        }, describe: () => "throwing never resumed after the shop");
    }

    /// <summary>
    /// Two deliveries in a row separate counting from starting: `Delivered` goes to 2, while the
    /// change from Pegfall to Combat has already been made by the first.
    /// </summary>
    [Fact]
    public void The_first_delivery_resumes_the_lane_and_starts_the_wave_once()
    {
        using var battle = BattleGame.Start();
        battle.Run(() =>
        {
            Assert.Equal(GamePhase.Pegfall, battle.Controller.CurrentPhase);
            Assert.True(battle.Controller.CombatPaused);
        });
        battle.Deliver();
        battle.Deliver();
        battle.Run(() =>
        {
            Assert.Equal(GamePhase.Combat, battle.Controller.CurrentPhase);
            Assert.False(battle.Controller.CombatPaused);
            Assert.Equal(2, battle.Controller.Delivered);
        });
        // At 60 frames a second this is 18 frames, after which the static pause flag has to agree
        // with the controller's own `CombatPaused`.
        battle.StepSeconds(0.3f);
        Assert.False(TopGameplayController.IsPaused);
    }

    /// <summary>
    /// The open popup blocks the phase change but not the counter, so the delivery is not lost:
    /// `Delivered` is 1 while the lane stays paused in Pegfall.
    /// </summary>
    [Fact]
    public void A_delivery_while_a_popup_is_open_is_counted_and_changes_no_phase()
    {
        using var battle = BattleGame.Start();
        battle.Run(() => Services.UI.Get<SettingsUI>().Show());
        battle.Deliver();
        battle.Run(() =>
        {
            Assert.True(Services.UI.HasOpenedPopups);
            Assert.Equal(1, battle.Controller.Delivered);
            Assert.Equal(GamePhase.Pegfall, battle.Controller.CurrentPhase);
            Assert.True(battle.Controller.CombatPaused);
        });
    }

    [Fact]
    public void A_cleared_wave_walks_the_hero_on_and_the_next_wave_starts_with_throws_refilled()
    {
        using var battle = BattleGame.Start();
        battle.StepSeconds(0.5f);
        // One throw brings the attempts from 5 to 4. Without it the 5 asserted after the break
        // would not prove a refill.
        battle.TapBoard();
        battle.Step();
        battle.Run(() => Assert.Equal(4, battle.Controller.AttemptsLeft));

        var walks = 0;
        var scrolls = new List<(bool, float)>();
        Action walk = () => walks++;
        Action<bool, float> scroll = (on, speed) => scrolls.Add((on, speed));
        // Both handlers are attached before the wave is cleared, since the walk belongs to the
        // break that follows and its first events could otherwise be missed.
        GameEvents.OnHeroWalk += walk;
        GameEvents.OnAnimateBackground += scroll;
        ClearCurrentWave(battle);
        // The wave id moves on as soon as the wave is cleared, before the walk and the shop, so
        // during the break it already names the coming wave.
        battle.Run(() => Assert.Equal(1, battle.Controller.CurrentWaveId));
        battle.StepUntil(() => battle.Controller.CurrentPhase == GamePhase.Shop, 600);
        // Break length is taken from the host's frame counter, not from real time: 4.2 to 4.4
        // seconds are 252 to 264 frames at 60 a second.
        var shopFrame = battle.Game.Host.Frame;
        FinishShop(battle);
        var seconds = (battle.Game.Host.Frame - shopFrame) / 60f;
        // Pickups and the shop have nothing to show here, so the walk is the whole break.
        Assert.InRange(seconds, 4.2f, 4.4f);

        Assert.True(walks >= 1); // the walk cycle itself raises it on every step too
        // One break gives one pair of scroll events, on and then off. The off event carries NaN in
        // place of a speed, so a listener has to look at the flag before it calculates with the
        // number.
        Assert.Equal(2, scrolls.Count);
        Assert.Equal((true, 2.5f), scrolls[0]);
        Assert.False(scrolls[1].Item1);
        Assert.True(float.IsNaN(scrolls[1].Item2));
        battle.Run(() =>
        {
            Assert.Equal(5, battle.Controller.AttemptsLeft);
            Assert.True(battle.Controller.CombatPaused);
            Assert.True(battle.Hand.IsHandActive);
            Assert.True(battle.Hand.IsInputEnabled);
            Assert.Equal(0, battle.Hero.CurrentAmmo);
        });

        // The next wave waits for the next delivery.
        battle.Deliver();
        battle.Run(() => Assert.Equal(GamePhase.Combat, battle.Controller.CurrentPhase));
    }

    /// <summary>
    /// The positions are compared without a tolerance, so the way back must end exactly on the
    /// starting point; a small rest would add up from break to break.
    /// </summary>
    [Fact]
    public void The_manhole_comes_back_to_where_it_was_after_the_walk()
    {
        using var battle = BattleGame.Start();
        var start = System.Numerics.Vector3.Zero;
        battle.Run(() => start = GameObject.FindWithTag("Manhole")!.Transform.Position);
        ClearCurrentWave(battle);
        FinishShop(battle);
        battle.Run(() => Assert.Equal(start, GameObject.FindWithTag("Manhole")!.Transform.Position));
    }

    [Fact]
    public void The_last_wave_cleared_wins_the_level_pays_the_gems_and_advances()
    {
        using var battle = BattleGame.Start();
        var waves = 0;
        var gems = 0;
        // Wave count and gems are read before play, because the win moves on to another level and
        // pays into the wallet.
        battle.Run(() =>
        {
            waves = battle.Waves.LevelData!.Waves.Count;
            gems = Services.Wallet.Gems;
        });
        // With a single wave the loop would skip `FinishShop` altogether and the win would not be
        // tested after a break.
        Assert.True(waves > 1);
        for (var w = 0; w < waves; w++)
        {
            ClearCurrentWave(battle);
            if (w < waves - 1)
                FinishShop(battle);
        }
        // Gives the win two frames to take effect before its results are read.
        battle.Step(2);
        battle.Run(() =>
        {
            Assert.Equal(gems + Configs.Get<EconomyConfig>().RewardLevelWin, Services.Wallet.Gems);
            // The number counts from 1 and the index from 0, so after the first win they are 2 and
            // 1.
            Assert.Equal(2, Services.Level.LevelNumber.CurrentValue);
            Assert.Equal(1, Services.Level.LevelIndex.CurrentValue);
            Assert.True(Services.UI.Get<WinUI>().ActiveSelf());
            Assert.True(battle.Controller.IsWaitingForNextWave);
            // Wave ids count from 0, so the final value lies one past the last wave: with three
            // waves the ids are 0, 1 and 2, and the controller ends at 3.
            Assert.Equal(waves, battle.Controller.CurrentWaveId);
            Assert.False(Services.Game.Context.IsPlay);
        });
        // The next level's background is a different biome, so it was swapped.
        battle.Run(() =>
        {
            var parallax = GameObject.FindObjectsOfType<ParallaxManager>();
            // Exactly one background may be left: two would mean that the old one outlived the
            // swap.
            Assert.Single(parallax);
            Assert.Equal(Services.Level.CurrentLevel.Biom, parallax[0].BiomType);
        });
    }

    /// <summary>
    /// The index wraps from the only level back to 0, so the biome does not change and the
    /// background has no reason to be rebuilt.
    /// </summary>
    [Fact]
    public void A_win_into_a_level_of_the_same_biome_keeps_the_background_instance()
    {
        // With a single level the next level is the same one again.
        using var battle = BattleGame.Start(levelCount: 1);
        ParallaxManager? before = null;
        var waves = 0;
        battle.Run(() =>
        {
            before = GameObject.FindObjectOfType<ParallaxManager>();
            waves = battle.Waves.LevelData!.Waves.Count;
        });
        Assert.NotNull(before);
        for (var w = 0; w < waves; w++)
        {
            ClearCurrentWave(battle);
            if (w < waves - 1)
                FinishShop(battle);
        }
        battle.Step(2);
        battle.Run(() =>
        {
            Assert.True(Services.UI.Get<WinUI>().ActiveSelf());
            Assert.Equal(0, Services.Level.LevelIndex.CurrentValue);
            // A destroyed engine object can still be referenced, so the test asks first whether
            // the instance lives and then whether it is the one found in the scene.
            Assert.True(EngineObject.Exists(before));
            Assert.Same(before, GameObject.FindObjectOfType<ParallaxManager>());
        });
    }

    /// <summary>
    /// `StartGame` is called on the controller that has just won, with no scene reload between, so
    /// anything left over from the finished level has to be reset by that call.
    /// </summary>
    [Fact]
    public void The_next_level_starts_afresh_in_the_same_scene()
    {
        using var battle = BattleGame.Start();
        var waves = 0;
        battle.Run(() => waves = battle.Waves.LevelData!.Waves.Count);
        for (var w = 0; w < waves; w++)
        {
            ClearCurrentWave(battle);
            if (w < waves - 1)
                FinishShop(battle);
        }
        battle.Run(() => battle.Controller.StartGame());
        battle.Run(() =>
        {
            Assert.Equal(0, battle.Controller.CurrentWaveId);
            Assert.False(battle.Controller.IsWaitingForNextWave);
            Assert.Equal(GamePhase.Pegfall, battle.Controller.CurrentPhase);
            Assert.Equal(5, battle.Controller.AttemptsLeft);
            // The win has already advanced the level index, so the start loads the second entry of
            // the container.
            Assert.Same(Configs.Get<LevelContainer>().Levels[1], battle.Waves.LevelData);
            Assert.Equal(0f, battle.Waves.DamageDone);
            Assert.Empty(battle.Waves.EnemyKinds);
        });
    }

    /// <summary>
    /// Two full breaks pass normally; the third is the one held. While the tutorial is open the
    /// phase is already Shop, but no background scroll is raised, which shows that the walk has not
    /// begun.
    /// </summary>
    [Fact]
    public void On_the_first_level_the_third_cleared_wave_holds_the_walk_until_the_boost_step_is_closed()
    {
        using var battle = BattleGame.Start();
        for (var w = 0; w < 2; w++)
        {
            ClearCurrentWave(battle);
            FinishShop(battle);
        }
        ClearCurrentWave(battle);
        var scrolls = 0;
        Action<bool, float> scroll = (_, _) => scrolls++;
        // Attached only after the third wave is cleared, so the on and off events of the first two
        // walks stay out of the count.
        GameEvents.OnAnimateBackground += scroll;
        battle.StepUntil(() => Services.UI.Get<TutorialUI>().ActiveSelf(), 300, describe: () => "no boost step");
        // Two seconds of waiting make the zero below meaningful, as a walk that was not held would
        // have started scrolling by then.
        battle.StepSeconds(2f);
        battle.Run(() => Assert.Equal(GamePhase.Shop, battle.Controller.CurrentPhase));
        Assert.Equal(0, scrolls);
        battle.Run(() => Services.UI.Get<TutorialUI>().Hide());
        battle.StepSeconds(1f);
        // One second after closing, only the start of the scroll has come; its stop would make the
        // count 2.
        Assert.Equal(1, scrolls);
        FinishShop(battle);
        battle.Run(() => Assert.Equal(3, battle.Controller.CurrentWaveId));
    }

    [Fact]
    public void The_shop_opens_in_the_frame_the_walk_s_last_gun_turn_ends()
    {
        using var battle = BattleGame.Start();
        // Minus one means not seen yet, since a frame number is not negative.
        long stopped = -1;
        Action<bool, float> scroll = (on, _) =>
        {
            if (!on)
                stopped = battle.Game.Host.Frame;
        };
        GameEvents.OnAnimateBackground += scroll;
        ClearCurrentWave(battle);
        battle.StepUntil(() => stopped >= 0, 600, describe: () => "the walk never ended");
        battle.StepUntil(() => Services.UI.Get<SkillShopUI>().ActiveSelf(), 120);
        // Milliseconds times 60 over 1000 gives frames, so 50 ms are 3 frames. The comparison is
        // exact: a shop that opens one frame late fails.
        Assert.Equal(GameController.GunTurnMs * 60 / 1000, battle.Game.Host.Frame - stopped);
    }

    [Fact]
    public void The_walk_s_first_gun_turn_starts_in_the_frame_the_pickups_have_settled()
    {
        using var battle = BattleGame.Start();
        long sent = -1, walked = -1;
        // The event comes again on later steps and overwrites the value, but polling ends once it
        // is set, so the first walk frame is the one kept.
        Action walk = () => { walked = battle.Game.Host.Frame; };
        GameEvents.OnHeroWalk += walk;
        PegfallUpgradeManager pickups = null!;
        battle.Run(() =>
        {
            pickups = PegfallUpgradeManager.Instance!;
            // A pickup has to lie on the board before the wave ends, or there would be nothing to
            // settle and no delay to measure.
            Assert.NotNull(pickups.DropAt(new Vector3(2f, 10.6f, 10.4f)));
        });
        ClearCurrentWave(battle);
        battle.StepUntil(() =>
        {
            // Keeps the first polled frame on which no pickup is pending; the check on `sent`
            // stops later polls from moving it.
            if (sent < 0 && pickups.Pending.Count == 0)
                sent = battle.Game.Host.Frame;
            return walked >= 0;
        }, 900, describe: () => "the walk never started");
        // The pickups' last 400 ms, then the gun's turn before the walk.
        Assert.Equal((400 + GameController.GunTurnMs) * 60 / 1000, walked - sent);
    }

    // The hatch's track over one between-wave break, from its first move on, as offsets from where it stood.
    private static List<Vector3> HatchTrack(BattleGame battle)
    {
        Transform hatch = null!;
        var start = Vector3.Zero;
        battle.Run(() =>
        {
            hatch = GameObject.FindWithTag("Manhole")!.Transform;
            start = hatch.Position;
        });
        ClearCurrentWave(battle);
        var track = new List<Vector3>();
        battle.StepUntil(() =>
        {
            var offset = Vector3.Zero;
            battle.Run(() =>
            {
                offset = hatch.Position - start;
                BattleGame.CloseTutorial();
                BattleShop.SkipIfOpen();
            });
            // Frames before the first move are skipped, but once the track has begun zero offsets
            // are kept, so a pause inside it still counts.
            if (track.Count > 0 || offset != Vector3.Zero)
                track.Add(offset);
            return battle.Controller.CurrentPhase == GamePhase.Pegfall && !battle.Controller.IsWaitingForNextWave;
        }, describe: () => "throwing never resumed after the break");
        // Cuts the standstill after the return, whose length depends on the rest of the break.
        // Offsets along one axis of 0, 0, 1, 2, 1, 0, 0 leave 1, 2, 1.
        while (track.Count > 0 && track[^1] == Vector3.Zero)
            track.RemoveAt(track.Count - 1);
        return track;
    }

    [Fact]
    public void A_later_break_slides_the_hatch_as_the_first_did_from_wherever_it_now_stands()
    {
        using var battle = BattleGame.Start();
        var first = HatchTrack(battle);
        // Guards against two empty or very short tracks passing as equal.
        Assert.True(first.Count > 100);
        // Shifts the hatch between the breaks. The track holds offsets from the current start, so
        // legs that still aimed at the old position would show up as a difference.
        battle.Run(() => GameObject.FindWithTag("Manhole")!.Transform.Position += new Vector3(0.5f, 0.25f, 0f));
        var second = HatchTrack(battle);
        Assert.Equal(first.Count, second.Count);
        // Adding the same offsets to another start rounds differently in floats, hence a tolerance
        // here.
        for (var i = 0; i < first.Count; i++)
            Assert.True(Vector3.Distance(first[i], second[i]) < 1e-4f, $"frame {i}: {second[i]}, the first break {first[i]}");
    }

    // The hatch's track over the level's first break, on the legs made with the scene or on new ones.
    private static List<Vector3> FirstHatchTrack(bool newLegs)
    {
        using var battle = BattleGame.Start();
        Tween? away = null;
        battle.Run(() =>
        {
            away = battle.Controller._hatchAway;
            // With both fields null the controller has to make new legs when the break comes;
            // otherwise it plays those it already holds.
            if (newLegs)
                battle.Controller._hatchAway = battle.Controller._hatchBack = null;
        });
        Assert.NotNull(away);
        var track = HatchTrack(battle);
        // Proves that the intended case ran: the same tween object after the break when the legs
        // were kept, another one when they were cleared.
        battle.Run(() => Assert.Equal(!newLegs, ReferenceEquals(away, battle.Controller._hatchAway)));
        return track;
    }

    [Fact]
    public void The_first_break_slides_the_hatch_on_legs_made_with_the_scene_frame_by_frame_as_on_new_ones()
    {
        var onKept = FirstHatchTrack(newLegs: false);
        Assert.True(onKept.Count > 100);
        // Both runs start from the same position, so the tracks must match exactly, without the
        // tolerance used for a shifted hatch.
        Assert.Equal(FirstHatchTrack(newLegs: true), onKept);
    }

    [Fact]
    public void The_hatch_legs_made_with_the_scene_hand_out_the_wait_for_their_end_without_allocating()
    {
        using var battle = BattleGame.Start();
        battle.Run(() =>
        {
            foreach (var leg in new Tween[] { battle.Controller._hatchAway!, battle.Controller._hatchBack! })
            {
                // The leg has to be running, or its wait would be over at once and the pending
                // case would not be reached.
                leg.Restart();
                var end = default(ValueTask);
                // Only the call to `WhenEnded` is counted. A default `ValueTask` is already
                // completed, so the check that follows also shows that a real wait was handed out.
                Assert.Equal(0, Allocated.By(() => end = leg.WhenEnded()));
                Assert.False(end.IsCompleted);
                // Killing a leg completes its wait as well, so a sequence awaiting it is not left
                // hanging. Taking the result afterwards consumes the wait once and would throw if
                // it had failed.
                leg.Kill();
                Assert.True(end.IsCompleted);
                end.GetAwaiter().GetResult();
            }
        });
    }

    // A wave started while the lane is still paused for the level's first throw waits at its spawn gate;
    // the bytes its start allocated.
    private static long GatedWaveStart()
    {
        using var battle = BattleGame.Start();
        // Starts at -1 so that a measurement that never ran cannot pass for zero bytes.
        long bytes = -1;
        battle.Run(() =>
        {
            // The pause is a precondition: in a running lane the wave would go past its gate and
            // the count would include spawning.
            Assert.True(TopGameplayController.IsPaused);
            // Counts what the call does up to its first real wait, since control returns here once
            // the wave is held at the gate.
            bytes = Allocated.By(() => battle.Waves.PlayWaveAsync(0).Forget());
        });
        battle.Step(2);
        Assert.Empty(battle.Waves.Tracked);
        // Ends the waiting wave before the scene goes away; the steps after it let the stop
        // arrive, and it must not surface as an exception in the host.
        battle.Run(battle.Waves.StopWave);
        battle.Step(2);
        Assert.Empty(battle.Game.Host.Exceptions);
        return bytes;
    }

    [Fact]
    public void A_levels_first_wave_waiting_at_its_gate_allocates_nothing_even_on_a_frame_thread_that_never_ran_one()
    {
        Assert.Equal(0, FreshThread.PlaySettled(GatedWaveStart));
    }
}
