using Quillorb.Gameplay.Pegfall;

namespace Quillorb.Game.Tests.Battle;

// Whatever interrupts the hand, it must end hidden or raised and ready: a hand left up refuses every raise.
public sealed class HandLockTests
{
    private const float HiddenY = 12f;

    // Throws, and steps until the burst is out and the hand has begun to close.
    private static void ThrowAndWaitForClosing(BattleGame battle)
    {
        battle.StepSeconds(0.5f);
        battle.TapBoard();
        battle.StepUntil(() => battle.Hand.BulletsLeft == 0, 120, describe: () => "the burst never ended");
        battle.Step(2);
        battle.Run(() => Assert.True(battle.Hand.IsHandActive));
    }

    // The lane hands play back to throwing while the hand still closes: the hero ran dry on a delivery
    // that came before this throw's bullets.
    private static void ReturnToThrowing(BattleGame battle)
    {
        battle.Deliver();
        battle.Run(battle.Controller.OnHeroAmmoEmpty);
        battle.Run(() =>
        {
            Assert.Equal(GamePhase.Pegfall, battle.Controller.CurrentPhase);
            Assert.True(battle.Hand.IsInputEnabled);
        });
    }

    [Fact]
    public void A_tap_while_the_hand_closes_replays_the_swing_and_the_hand_still_ends_hidden()
    {
        using var battle = BattleGame.Start();
        ThrowAndWaitForClosing(battle);
        ReturnToThrowing(battle);

        battle.TapBoard();
        battle.StepSeconds(1.5f);

        battle.Run(() =>
        {
            Assert.False(battle.Hand.IsHandActive);
            Assert.False(battle.Hand.IsInputEnabled);
            Assert.Equal(HiddenY, battle.Hand.HandRoot!.LocalPosition.Y, 3);
            // The next return to throwing raises it again.
            Assert.True(battle.Hand.StartThrowAttempt(false));
        });
    }

    [Fact]
    public void Taps_again_and_again_while_the_hand_closes_never_leave_it_up()
    {
        using var battle = BattleGame.Start();
        ThrowAndWaitForClosing(battle);
        ReturnToThrowing(battle);

        for (var i = 0; i < 4; i++)
        {
            battle.TapBoard();
            battle.Step(9);
        }
        battle.StepSeconds(1.5f);

        battle.Run(() =>
        {
            Assert.False(battle.Hand.IsHandActive);
            Assert.Equal(HiddenY, battle.Hand.HandRoot!.LocalPosition.Y, 3);
        });
    }
}
