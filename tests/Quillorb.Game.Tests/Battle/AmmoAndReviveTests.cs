/*
 * Plays the battle through the moments when the hero has no ammo left: back to throwing, an offer
 * to revive, or neither while bullets are still coming or the wave is cleared. Most tests start
 * from InCombatAfterOneThrow, which leaves an empty lane in combat with one throw spent. They then
 * call OnHeroAmmoEmpty or raise GameEvents.OnRevive and step frames before reading the phase,
 * because the controller reacts over the following frames. Scene objects are touched inside
 * battle.Run, while taps and steps are made outside it.
 */
using Quillorb.Engine.Objects;
using Quillorb.Gameplay.Pegfall;

namespace Quillorb.Game.Tests.Battle;

[Collection(CountedAloneCollection.Name)]
public sealed class AmmoAndReviveTests
{
    // A level whose waves allow this many throws; one throw is spent, its bullets cleared, and the
    // hero has fired everything that reached him.
    private static BattleGame InCombatAfterOneThrow(int maxAttempts)
    {
        var battle = BattleGame.Start();
        battle.Run(() =>
        {
            // The limit has to be in place before StartGame for the level to begin with that many
            // throws.
            battle.Controller._maxAttempts = maxAttempts;
            battle.Controller.StartGame();
        });
        battle.StepSeconds(0.5f);
        battle.TapBoard();
        // The burst is out and the hand has gone down again.
        battle.StepUntil(() => !battle.Hand.IsHandActive, 300);
        // Reports one bullet to the controller directly, which puts the battle into combat without
        // waiting for a real one to travel the conveyor.
        battle.Deliver();
        battle.Run(() =>
        {
            battle.Controller.StopAllBulletsAndInput(false);
            battle.Hero.ResetAmmo();
        });
        // A frame passes before the checks, so that bullets removed above are gone from the scene
        // when they are searched for.
        battle.Step();
        battle.Run(() =>
        {
            // These checks guard the starting point: if the set-up drifts, the tests fail here and
            // not later with a misleading message. The caller owns the returned battle and
            // disposes it.
            Assert.Equal(maxAttempts - 1, battle.Controller.AttemptsLeft);
            Assert.Equal(GamePhase.Combat, battle.Controller.CurrentPhase);
            Assert.Empty(GameObject.FindObjectsOfType<BulletController>());
        });
        return battle;
    }

    [Fact]
    public void Out_of_ammo_with_throws_left_goes_back_to_throwing_with_the_hand_up()
    {
        using var battle = InCombatAfterOneThrow(5);
        battle.Run(() => battle.Controller.OnHeroAmmoEmpty());
        // The check started by OnHeroAmmoEmpty is given two frames to finish before its result is
        // read.
        battle.Step(2);
        battle.Run(() =>
        {
            Assert.Equal(GamePhase.Pegfall, battle.Controller.CurrentPhase);
            Assert.True(battle.Controller.CombatPaused);
            Assert.True(battle.Hand.IsHandActive);
            Assert.True(battle.Hand.IsInputEnabled);
            Assert.False(Services.UI.Get<ReviveUI>().ActiveSelf());
        });
        // The gameplay pause may come later than the phase change, so it is waited for and not
        // asserted with the rest.
        battle.StepUntil(() => TopGameplayController.IsPaused, 120);
    }

    [Fact]
    public void Out_of_ammo_with_no_throw_left_goes_back_to_throwing_and_asks_for_a_revive()
    {
        // One throw allowed and one spent leaves 0, the case in which going back to throwing is
        // not enough and the offer must open.
        using var battle = InCombatAfterOneThrow(1);
        battle.Run(() => battle.Controller.OnHeroAmmoEmpty());
        battle.Step(2);
        battle.Run(() =>
        {
            Assert.Equal(0, battle.Controller.AttemptsLeft);
            Assert.Equal(GamePhase.Pegfall, battle.Controller.CurrentPhase);
            Assert.True(battle.Hand.IsInputEnabled);
            Assert.True(Services.UI.Get<ReviveUI>().ActiveSelf());
        });
    }

    [Fact]
    public void Out_of_ammo_waits_for_bullets_still_on_the_conveyor()
    {
        using var battle = BattleGame.Start();
        battle.StepSeconds(0.5f);
        battle.TapBoard();
        // Either state will do: a bullet waiting on the conveyor or one already flying to the
        // hero. Without this wait the lane could be empty and the phase would rightly change.
        battle.StepUntil(() => battle.Conveyor.HasPending || battle.Conveyor.InFlightCount > 0, 1200);
        // Bullets on their way to the hero keep the lane running.
        battle.Deliver();
        battle.Run(() => battle.Controller.OnHeroAmmoEmpty());
        battle.Step(2);
        battle.Run(() => Assert.Equal(GamePhase.Combat, battle.Controller.CurrentPhase));
    }

    // Checks started one after another while bullets are still on their way, as when the hero runs dry
    // again and again while a throw's bullets trickle in; the bytes their start allocated.
    private static long ChecksWaitingForTheConveyor(int checks)
    {
        using var battle = BattleGame.Start();
        battle.StepSeconds(0.5f);
        battle.TapBoard();
        battle.StepUntil(() => battle.Conveyor.HasPending || battle.Conveyor.InFlightCount > 0, 1200);
        battle.Deliver();
        // Starts at -1 so that a measurement that never ran cannot pass for zero bytes.
        long bytes = -1;
        // Measured inside Run, on the thread that runs the game, and only around the start of the
        // checks; the frames that follow are not counted.
        battle.Run(() => bytes = Allocated.By(() =>
        {
            for (var i = 0; i < checks; i++)
                battle.Controller.OnHeroAmmoEmpty();
        }));
        battle.Step(2);
        // Still in combat after two frames means that none of the checks gave up waiting and went
        // back to throwing.
        battle.Run(() => Assert.Equal(GamePhase.Combat, battle.Controller.CurrentPhase));
        Assert.Empty(battle.Game.Host.Exceptions);
        return bytes;
    }

    [Fact]
    public void Many_checks_waiting_at_once_allocate_nothing_even_on_a_frame_thread_that_never_ran_one()
    {
        // All twelve checks start within one action, before a frame passes, so they overlap and
        // none can reuse what an earlier one has finished with.
        Assert.Equal(0, FreshThread.PlaySettled(() => ChecksWaitingForTheConveyor(12)));
    }

    [Fact]
    public void A_second_check_after_the_first_went_back_to_throwing_does_nothing()
    {
        using var battle = InCombatAfterOneThrow(1);
        battle.Run(() =>
        {
            // Both calls come before any frame is stepped, so the second check is already started
            // when the first one acts.
            battle.Controller.OnHeroAmmoEmpty();
            battle.Controller.OnHeroAmmoEmpty();
        });
        battle.Step(2);
        battle.Run(() =>
        {
            Assert.Equal(GamePhase.Pegfall, battle.Controller.CurrentPhase);
            Assert.True(Services.UI.Get<ReviveUI>().ActiveSelf());
        });
    }

    /// <summary>
    /// With 1, 2 or 3 throws allowed, 0, 1 or 2 are left and two more are capped at the maximum:
    /// min(0 + 2, 1) = 1, min(1 + 2, 2) = 2, min(2 + 2, 3) = 3. With 4 or 5 allowed, the 3 or 4
    /// left stay as they are.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    [InlineData(4, 3)]
    [InlineData(5, 4)]
    public void A_bought_revive_tops_the_throws_up_heals_and_returns_to_throwing_without_the_banner(int maxAttempts, int expected)
    {
        // One throw spent: 0, 1 or 2 left get two more up to the maximum, 3 or more stay.
        using var battle = InCombatAfterOneThrow(maxAttempts);
        battle.Run(() =>
        {
            battle.Hero.TakeDamage(5f);
            // Raises the event itself, so neither the offer screen nor the wallet takes part.
            GameEvents.OnRevive?.Invoke();
        });
        battle.Run(() =>
        {
            // The throws are topped up at once, while the phase stays in combat until the lane is
            // cleared some frames later.
            Assert.Equal(expected, battle.Controller.AttemptsLeft);
            Assert.Equal(GamePhase.Combat, battle.Controller.CurrentPhase);
            Assert.Equal(0, battle.Hero.CurrentAmmo);
        });
        battle.StepUntil(() => battle.Controller.CurrentPhase == GamePhase.Pegfall, 120);
        battle.Run(() =>
        {
            // The revive stays pending after throwing is back; phase and hand alone do not show
            // that it is over.
            Assert.True(battle.Controller.IsRevivePending);
            Assert.True(battle.Controller.CombatPaused);
            Assert.True(battle.Hand.IsHandActive);
        });
        // The next delivery clears the pending revive and resumes the lane.
        battle.Deliver();
        battle.Run(() =>
        {
            Assert.False(battle.Controller.IsRevivePending);
            Assert.Equal(GamePhase.Combat, battle.Controller.CurrentPhase);
        });
    }

    [Fact]
    public void A_tap_while_a_bought_revive_clears_the_lane_is_refused_and_the_next_throw_counts()
    {
        using var battle = InCombatAfterOneThrow(1);
        battle.Run(() => battle.Controller.OnHeroAmmoEmpty());
        battle.Step(2);
        battle.Run(() =>
        {
            Assert.True(battle.Hand.IsHandActive);
            // Closed by hand because the event is raised directly and the screen's own buy button
            // is not used.
            Services.UI.Get<ReviveUI>().Hide();
            GameEvents.OnRevive?.Invoke();
            // Out of ammo had already brought throwing back, and the revive returns the phase to
            // combat and shuts the input. The taps below fall into that gap.
            Assert.Equal(GamePhase.Combat, battle.Controller.CurrentPhase);
            Assert.False(battle.Hand.IsInputEnabled);
        });
        battle.TapBoard();
        battle.Step(2);
        battle.TapBoard(-1f);
        battle.Step(2);
        // A full hand of 5 shows that neither of the two taps, made at different spots, threw
        // anything.
        battle.Run(() => Assert.Equal(5, battle.Hand.BulletsLeft));
        battle.StepUntil(() => battle.Controller.CurrentPhase == GamePhase.Pegfall, 120);
        battle.Run(() =>
        {
            Assert.True(battle.Hand.IsInputEnabled);
            Assert.Equal(1, battle.Controller.AttemptsLeft);
        });
        battle.TapBoard();
        battle.Step();
        // The one throw the revive gave is now spent, so this tap was counted where the earlier
        // two were not.
        battle.Run(() => Assert.Equal(0, battle.Controller.AttemptsLeft));
        battle.StepUntil(() => !battle.Hand.IsHandActive, 300, describe: () => "the hand never went down after the throw");
    }

    [Fact]
    public void A_revive_bought_after_the_last_zombie_fell_leaves_the_between_wave_sequence_to_the_shop()
    {
        using var battle = InCombatAfterOneThrow(1);
        battle.Run(() => battle.Controller.OnHeroAmmoEmpty());
        battle.Step(2);
        battle.Run(() => Assert.True(Services.UI.Get<ReviveUI>().ActiveSelf()));
        // The wave ends while the offer is still open.
        battle.StepUntil(() =>
        {
            // Killing is repeated on every check of the condition, because zombies that spawn
            // later were not there to be hit by an earlier pass.
            battle.Run(BattleZombies.KillAll);
            return battle.Controller.IsWaitingForNextWave;
        });
        // A full second passes with the offer still open, long enough to show that the shop waits
        // for the answer.
        battle.StepSeconds(1f);
        battle.Run(() => Assert.NotEqual(GamePhase.Shop, battle.Controller.CurrentPhase));
        // Gives the player gems to pay with, since this test goes through the real buy button.
        battle.Run(() => Services.Wallet.Gems += 1000);
        battle.Run(() => Services.UI.Get<ReviveUI>().OnBuyClicked());
        battle.StepUntil(() => Services.UI.Get<SkillShopUI>().ActiveSelf(), 900, describe: () => "the shop never opened");
        battle.Run(() =>
        {
            Assert.Equal(GamePhase.Shop, battle.Controller.CurrentPhase);
            Assert.Empty(ZombieEnemy.Alive);
            BattleShop.SkipIfOpen();
        });
        battle.StepUntil(() => battle.Controller.CurrentPhase == GamePhase.Pegfall, 300);
        battle.Run(() =>
        {
            Assert.True(battle.Hand.IsHandActive);
            Assert.True(battle.Hand.IsInputEnabled);
            // One wave has ended, so the id must stand at 1; a sequence run twice, by the revive
            // and by the shop, would not leave the battle here.
            Assert.Equal(1, battle.Controller.CurrentWaveId);
        });
    }

    [Fact]
    public void A_revive_declined_after_the_last_zombie_fell_loses_the_level_and_opens_no_shop()
    {
        using var battle = InCombatAfterOneThrow(1);
        battle.Run(() => battle.Controller.OnHeroAmmoEmpty());
        battle.Step(2);
        battle.StepUntil(() =>
        {
            battle.Run(BattleZombies.KillAll);
            return battle.Controller.IsWaitingForNextWave;
        });
        battle.Run(() => Services.UI.Get<ReviveUI>().OnCloseClicked());
        // A long wait, so that a shop opened late by the ended wave would also be caught.
        battle.StepSeconds(8f);
        battle.Run(() =>
        {
            Assert.True(Services.UI.Get<LooseUI>().ActiveSelf());
            Assert.False(Services.UI.Get<SkillShopUI>().ActiveSelf());
            Assert.NotEqual(GamePhase.Shop, battle.Controller.CurrentPhase);
        });
    }

    [Fact]
    public void A_revive_with_an_empty_lane_still_lets_the_wave_end()
    {
        using var battle = InCombatAfterOneThrow(5);
        battle.Run(() => GameEvents.OnRevive?.Invoke());
        battle.StepUntil(() => battle.Controller.CurrentPhase == GamePhase.Pegfall, 120);
        // This delivery ends the pending revive and starts the lane again, after which the wave
        // can be fought to its end.
        battle.Deliver();
        battle.StepUntil(() =>
        {
            battle.Run(BattleZombies.KillAll);
            return battle.Controller.IsWaitingForNextWave;
        }, describe: () => "the wave's end was swallowed");
        battle.Run(() => Assert.Equal(1, battle.Controller.CurrentWaveId));
    }

    [Fact]
    public void The_revive_offer_is_left_alone_by_the_destroyed_scene()
    {
        using var battle = BattleGame.Start();
        var first = battle.Controller;
        var handlers = 0;
        battle.Run(() =>
        {
            // Counted before the reload as the measure for afterwards: the new scene's handlers
            // should replace the old ones, so the number stays equal.
            handlers = GameEvents.OnRevive!.GetInvocationList().Length;
            Services.Scene.LoadSceneCoroutine(CoreConstants.Scene.GAME_LEVEL_INDEX);
        });
        // Watches GameController.Instance and not battle.Controller, which is read once at the
        // start and still points at the old controller.
        battle.Game.StepUntil(() => GameController.Instance is { } next && next != first, 600, describe: () => "the game scene was never built again");
        battle.Game.Host.Step(2);

        battle.Run(() =>
        {
            var list = GameEvents.OnRevive!.GetInvocationList();
            Assert.Equal(handlers, list.Length);
            // An equal count alone could hide an old handler beside a missing new one, so the old
            // controller is also looked for by reference.
            Assert.DoesNotContain(list, d => ReferenceEquals(d.Target, first));
        });
    }

    [Fact]
    public void A_real_throw_against_a_tough_wave_runs_the_hero_dry_and_raises_the_hand_again()
    {
        using var battle = BattleGame.Start();
        // A single big boss replaces the level's own waves, so that one throw's bullets cannot
        // finish the wave before the ammo runs out.
        battle.Run(() => battle.Waves.Load(new Quillorb.Gameplay.LevelData(new Quillorb.Gameplay.PegfallLayoutData(),
            [new Quillorb.Gameplay.WaveConfig(20f, new Quillorb.Gameplay.EnemySpawnGroup(Quillorb.Gameplay.EnemyKind.BigBoss, 1))])));
        battle.StepSeconds(0.5f);
        battle.TapBoard();
        // Combat must be seen first. The battle starts in the throwing phase, so waiting for that
        // phase straight away would succeed before anything was thrown.
        battle.StepUntil(() => battle.Controller.CurrentPhase == GamePhase.Combat, 1200, describe: () => "no bullet reached the hero");
        battle.StepUntil(() => battle.Controller.CurrentPhase == GamePhase.Pegfall, 3600, describe: () => "the hero never ran dry");
        battle.StepSeconds(0.5f);
        battle.Run(() =>
        {
            Assert.Equal(4, battle.Controller.AttemptsLeft);
            Assert.Equal(0, battle.Hero.CurrentAmmo);
            Assert.True(battle.Hand.IsHandActive);
            Assert.True(battle.Hand.IsInputEnabled);
            Assert.Single(ZombieEnemy.Alive);
            // Damage above zero with the one zombie still alive shows that the hero spent his ammo
            // on it without killing it.
            Assert.True(battle.Waves.DamageDone > 0f);
            Assert.False(Services.UI.Get<ReviveUI>().ActiveSelf());
        });
    }
    [Fact]
    public void Out_of_ammo_once_the_wave_is_cleared_does_not_go_back_to_throwing()
    {
        using var battle = BattleGame.Start();
        // Two waves are loaded so that clearing the first leaves another to wait for and does not
        // end the level.
        battle.Run(() => battle.Waves.Load(new Quillorb.Gameplay.LevelData(new Quillorb.Gameplay.PegfallLayoutData(),
            [new Quillorb.Gameplay.WaveConfig(1f, new Quillorb.Gameplay.EnemySpawnGroup(Quillorb.Gameplay.EnemyKind.Normal, 1)),
             new Quillorb.Gameplay.WaveConfig(1f, new Quillorb.Gameplay.EnemySpawnGroup(Quillorb.Gameplay.EnemyKind.Normal, 1))])));
        battle.Deliver();
        battle.StepUntil(() => ZombieEnemy.Alive.Count == 1, 120);
        battle.Run(BattleZombies.KillAll);
        battle.StepUntil(() => battle.Controller.IsWaitingForNextWave, 120);
        // The death effect still holds the shop back: the lane runs, nothing is incoming, the hero is dry.
        battle.Run(() =>
        {
            Assert.Equal(GamePhase.Combat, battle.Controller.CurrentPhase);
            Assert.False(battle.Controller.CombatPaused);
            battle.Controller.OnHeroAmmoEmpty();
        });
        battle.Step(2);
        battle.Run(() =>
        {
            // Going back to throwing here would cut into the sequence between waves, so both the
            // phase and the running lane are checked.
            Assert.NotEqual(GamePhase.Pegfall, battle.Controller.CurrentPhase);
            Assert.False(battle.Controller.CombatPaused);
        });
    }

    [Fact]
    public void A_tap_during_combat_spends_no_throw()
    {
        using var battle = BattleGame.Start();
        battle.StepSeconds(0.5f);
        battle.Deliver();
        var inputBefore = false;
        battle.Run(() =>
        {
            Assert.Equal(GamePhase.Combat, battle.Controller.CurrentPhase);
            // The state is only remembered: the test asks that the tap leaves the input as it was,
            // whichever way that is.
            inputBefore = battle.Hand.IsInputEnabled;
        });
        battle.TapBoard();
        battle.Step();
        battle.Run(() =>
        {
            Assert.Equal(5, battle.Controller.AttemptsLeft);
            Assert.Equal(1, battle.Controller.Delivered);
            Assert.Equal(inputBefore, battle.Hand.IsInputEnabled);
        });
    }
}
