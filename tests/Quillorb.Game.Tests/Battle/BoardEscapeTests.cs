/*
 * Checks that bullets leave the scene when nothing collects them, and that a tap outside the
 * throwing phase throws none. The tests drive a real battle by taps and steps, and count or pick
 * out BulletController objects in the scene. Bullets are reused, so a test that follows one notes
 * its Use number along with the reference and compares both later.
 */
using System.Numerics;
using Quillorb.Engine.Objects;
using Quillorb.Gameplay;
using Quillorb.Gameplay.Pegfall;

namespace Quillorb.Game.Tests.Battle;

// Bullets that nobody collects must not fall on for ever, and a tap the battle flow does not take as a
// throw must not throw a burst that nobody counts.
public sealed class BoardEscapeTests
{
    /// <summary>
    /// The second wave keeps the level going once the first is cleared, so the shop opens and
    /// throwing can come back.
    /// </summary>
    private static LevelData TwoWaves()
        => new(new PegfallLayoutData(), [new WaveConfig(1f, new EnemySpawnGroup(EnemyKind.Normal, 2)), new WaveConfig(1f, new EnemySpawnGroup(EnemyKind.Normal, 2))]);

    private static int BoardBullets(BattleGame battle)
    {
        var n = 0;
        battle.Run(() => n = GameObject.FindObjectsOfType<BulletController>().Count);
        return n;
    }

    [Fact]
    public void A_hand_left_raised_through_a_cleared_wave_throws_nothing_until_throwing_is_back()
    {
        using var battle = BattleGame.Start();
        battle.Run(() => battle.Waves.Load(TwoWaves()));
        // A bullet reaches the hero while the hand is up for the next throw.
        battle.Deliver();
        // Waits for both zombies of the wave, so that a single KillAll clears it.
        battle.StepUntil(() => ZombieEnemy.Alive.Count == 2, 200);
        battle.Run(BattleZombies.KillAll);
        battle.StepUntil(() => battle.Controller.CurrentPhase == GamePhase.Shop, 300);
        // The condition under test: the shop phase has begun and the hand is still up.
        battle.Run(() => Assert.True(battle.Hand.IsHandActive));

        battle.TapBoard();
        battle.StepSeconds(1f);
        Assert.Equal(0, BoardBullets(battle));
        battle.Run(() => Assert.Equal(5, battle.Hand.BulletsLeft));

        battle.StepUntil(() =>
        {
            battle.Run(() =>
            {
                // Tutorials and the shop would hold the battle up, so they are closed on each
                // check until throwing is back.
                BattleGame.CloseTutorial();
                BattleShop.SkipIfOpen();
            });
            return battle.Controller.CurrentPhase == GamePhase.Pegfall;
        }, describe: () => "throwing never came back");
        battle.StepSeconds(0.5f);
        battle.TapBoard();
        battle.Step();
        // 5 throws less this one make 4, so the refused tap in the shop cost nothing.
        battle.Run(() => Assert.Equal(4, battle.Controller.AttemptsLeft));
        battle.StepUntil(() => !battle.Hand.IsHandActive, 300, describe: () => "the hand never went down after the throw");
    }

    [Fact]
    public void A_tap_in_combat_on_a_raised_hand_throws_nothing()
    {
        using var battle = BattleGame.Start();
        battle.StepSeconds(0.5f);
        battle.Deliver();
        battle.Run(() => Assert.Equal(GamePhase.Combat, battle.Controller.CurrentPhase));

        battle.TapBoard();
        battle.StepSeconds(1f);

        Assert.Equal(0, BoardBullets(battle));
        battle.Run(() =>
        {
            // Spawned covers bullets that might have been thrown and removed again within the
            // second, which the count on the board would miss.
            Assert.Equal(0, battle.Controller.Spawned);
            Assert.True(battle.Hand.IsHandActive);
        });
    }

    [Fact]
    public void Collected_bullets_the_conveyor_forgets_leave_the_board_and_are_removed()
    {
        using var battle = BattleGame.Start();
        battle.StepSeconds(0.5f);
        battle.TapBoard();
        battle.StepUntil(() => battle.Conveyor.StoredCount > 0, 600, describe: () => "no bullet was collected");
        // A new throw forgets the waiting bullets; they keep falling below the board.
        List<(BulletController Bullet, int Use)> forgotten = [];
        battle.Run(() =>
        {
            // The ones the conveyor holds now; bullets still on their way to the finish are collected later.
            forgotten = GameObject.FindObjectsOfType<BulletController>().Where(b => b.AwaitsConveyor)
                .Select(b => (b, b.Use)).ToList();
            battle.Conveyor.ResetQueue();
        });
        // Assert.All passes on an empty list, so without this line the test could succeed with no
        // bullet to follow.
        Assert.NotEmpty(forgotten);

        battle.StepSeconds(2f);

        // Gone, or handed out again since as another bullet (a zone's clone).
        battle.Run(() => Assert.All(forgotten, f => Assert.False(BulletController.IsInPlay(f.Bullet.GameObject) && f.Bullet.Use == f.Use)));
    }

    /// <summary>
    /// The three spots lie far below the board, out to the right, and out to the left and a little
    /// down.
    /// </summary>
    [Theory]
    [InlineData(0f, -40f)]
    [InlineData(9f, 0f)]
    [InlineData(-9f, -3f)]
    public void A_falling_bullet_outside_the_board_is_removed_as_a_wave_end_would(float x, float y)
    {
        using var battle = BattleGame.Start();
        battle.StepSeconds(0.5f);
        battle.TapBoard();
        battle.StepUntil(() => BoardBullets(battle) >= 3, 120);
        // Twenty more frames let bullets of the burst reach the dropped state that the search
        // below asks for; First throws if there is none.
        battle.Step(20);
        BulletController escaped = null!;
        var use = 0;
        battle.Run(() =>
        {
            escaped = GameObject.FindObjectsOfType<BulletController>().First(b => b.IsDropped);
            use = escaped.Use;
            // Only x and y move; the bullet keeps its depth.
            escaped.Transform.Position = new Vector3(x, y, escaped.Transform.Position.Z);
        });

        battle.Step(3);

        battle.Run(() =>
        {
            // Either the object is out of play, or its Use has changed because it already serves
            // as another bullet.
            Assert.False(BulletController.IsInPlay(escaped.GameObject) && escaped.Use == use);
            // Tweens are checked only if the object was not handed out again, since a new use may
            // have tweens of its own.
            if (escaped.Use == use)
                Assert.False(battle.Game.Engine.Tweens.IsTweening(escaped.GameObject));
        });
    }
}
