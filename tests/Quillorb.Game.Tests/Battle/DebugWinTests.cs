/*
 * Presses Q in two states of a battle, between throws and in the middle of a wave, and holds both
 * to the same end state in AssertLeftAsARealWin. Each test first swaps in its own waves through
 * Waves.Load, before the first throw, so that it knows what will spawn. The mid-wave test then
 * walks through the win popup and the main menu into the next level and watches it idle, to show
 * that nothing of the old wave carries over.
 */
using Quillorb.Engine.Input;
using Quillorb.Engine.Objects;
using Quillorb.Gameplay;
using Quillorb.Gameplay.Pegfall;

namespace Quillorb.Game.Tests.Battle;

// The debug key Q must leave the scene as the last wave's win does: hand away, banner up, lane empty,
// the next level's background, and nothing of the old level left to play.
public sealed class DebugWinTests
{
    private const float HiddenY = 12f;

    private static void AssertLeftAsARealWin(BattleGame battle)
    {
        battle.Run(() =>
        {
            Assert.True(Services.UI.Get<WinUI>().ActiveSelf());
            // The battle starts on level 1, so 2 means the win has already been counted while its
            // popup is still up.
            Assert.Equal(2, Services.Level.LevelNumber.CurrentValue);
            Assert.False(battle.Hand.IsHandActive);
            Assert.False(battle.Hand.IsInputEnabled);
            Assert.Equal(HiddenY, battle.Hand.HandRoot!.LocalPosition.Y, 3);
            Assert.False(PauseBannerController.Instance!.IsVisible);
            Assert.Empty(ZombieEnemy.Alive);
            Assert.Empty(GameObject.FindObjectsOfType<BulletController>());
            // CurrentLevel is the next level by now, so the background must have changed along
            // with the number. Single also rules out an old background left beside the new one.
            Assert.Equal(Services.Level.CurrentLevel.Biom, GameObject.FindObjectsOfType<ParallaxManager>().Single().BiomType);
        });
    }

    // Through the win popup and the main menu, as the player goes on.
    private static void StartNextLevel(BattleGame battle)
    {
        battle.StepSeconds(1f);
        battle.Run(() => Services.UI.Get<WinUI>().OnContinue());
        battle.StepUntil(() => Services.UI.Get<MainMenuUI>().ActiveSelf(), 900, describe: () => "the menu never came");
        battle.StepSeconds(0.5f);
        battle.Run(() => Services.UI.Get<MainMenuUI>().OnStartButtonClicked());
        battle.StepUntil(() => Services.Game.Context.IsPlay, 900, describe: () => "the next level never started");
    }

    [Fact]
    public void Q_while_the_hand_waits_for_the_next_throw_wins_with_the_hand_away_and_the_next_biome()
    {
        using var battle = BattleGame.Start();
        // A wave the first throw cannot clear: the hero runs dry and the hand comes back with the banner.
        battle.Run(() => battle.Waves.Load(new LevelData(new PegfallLayoutData(), [new WaveConfig(20f, new EnemySpawnGroup(EnemyKind.BigBoss, 1))])));
        battle.StepSeconds(0.5f);
        battle.TapBoard();
        // Combat has to be seen first: the phase is still Pegfall right after the tap, so waiting
        // for Pegfall alone would end at once, before the hero had fired anything.
        battle.StepUntil(() => battle.Controller.CurrentPhase == GamePhase.Combat, 1200, describe: () => "no bullet reached the hero");
        battle.StepUntil(() => battle.Controller.CurrentPhase == GamePhase.Pegfall, 3600, describe: () => "the hero never ran dry");
        // Gives the hand and the banner time to come up. The asserts below make sure that both are
        // really there, since hiding them proves nothing if they were never shown.
        battle.StepSeconds(1f);
        battle.Run(() =>
        {
            Assert.True(battle.Hand.IsHandActive);
            Assert.True(PauseBannerController.Instance!.IsVisible);
        });

        battle.Game.Host.PressKey(Key.Q);
        // One step lets the game read the key; the half second after it lets the hand finish its
        // way to the hidden height.
        battle.Step();
        battle.StepSeconds(0.5f);

        AssertLeftAsARealWin(battle);
    }

    [Fact]
    public void Q_in_the_middle_of_a_wave_leaves_nothing_of_it_for_the_next_level()
    {
        using var battle = BattleGame.Start();
        battle.Run(() => battle.Waves.Load(new LevelData(new PegfallLayoutData(), [new WaveConfig(1f, new EnemySpawnGroup(EnemyKind.Normal, 8))])));
        battle.StepSeconds(0.5f);
        battle.TapBoard();
        // With two of the eight zombies out, up to six are still to spawn, so the win has to stop
        // the spawning as well as clear the lane.
        battle.StepUntil(() => ZombieEnemy.Alive.Count >= 2, 1200, describe: () => "the wave never began");

        battle.Game.Host.PressKey(Key.Q);
        battle.Step();
        battle.StepSeconds(0.5f);
        AssertLeftAsARealWin(battle);

        StartNextLevel(battle);
        // Nobody throws during these four seconds, so a zombie, a changed phase or a wave id other
        // than 0 could only come from the level before.
        battle.StepSeconds(4f);
        battle.Run(() =>
        {
            Assert.Empty(ZombieEnemy.Alive);
            Assert.Equal(GamePhase.Pegfall, battle.Controller.CurrentPhase);
            Assert.Equal(0, battle.Controller.CurrentWaveId);
            Assert.True(battle.Hand.IsHandActive);
            Assert.True(battle.Hand.IsInputEnabled);
            Assert.False(Services.UI.Get<WinUI>().ActiveSelf());
        });
    }
}
