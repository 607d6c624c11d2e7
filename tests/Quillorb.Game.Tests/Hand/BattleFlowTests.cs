/*
 * Plays the opening of level one in the booted game, with the board, lane, hand and controller
 * built by the test. Boot does the wiring and hands back the controller, hand and camera that the
 * tests query. Scene objects are touched inside Run, while taps and steps are issued from outside
 * it, so a tap takes effect only when the host steps.
 */
using System.Numerics;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Rendering;
using Quillorb.Gameplay.Pegfall;

namespace Quillorb.Game.Tests.Hand;

using Camera = Quillorb.Engine.Rendering.Camera;

/// <summary>The real game booted to its game scene, with the battle's objects built into it.</summary>
public sealed class BattleFlowTests
{
    private static (GameTestHost Game, GameController Controller, InputHandler Hand, Camera Camera) Boot()
    {
        var game = new GameTestHost().Start().StepToGameScene();
        GameController controller = null!;
        InputHandler hand = null!;
        Camera camera = null!;
        game.Run(() =>
        {
            // Level one opens with the first tutorial step over the board; these taps are for the hand.
            Services.UI.Get<TutorialUI>().Hide();
            camera = Camera.Main!;
            camera.OrthographicSize = 12.75f;
            camera.Transform.Position = new Vector3(0f, 5.25f, -10f);
            var root = new GameObject("Battle").Transform;
            var board = BoardContent.Build(root);
            var lane = LaneContent.Build(root);
            hand = HandContent.Build(root, board.BulletFactory, lane.Banner);
            var go = GameObject.CreateChild("GameController", root);
            // The object stays inactive until its references are assigned, so whatever runs on
            // activation finds the hand, the lane and the board in place. Activating it earlier
            // would start the controller with empty fields.
            go.SetActive(false);
            controller = go.AddComponent<GameController>();
            controller._input = hand;
            controller._top = lane.Top;
            controller._pegfallBuilder = board.PegfallBuilder;
            controller._biomContainer = lane.BiomeContainer;
            controller.BgRenderer = board.BgRenderer;
            go.SetActive(true);
        });
        // Gives the new components frames to start in before a test reads their state.
        game.Host.Step(2);
        return (game, controller, hand, camera);
    }

    [Fact]
    public void Level_one_starts_at_once_with_the_board_built_and_five_throws()
    {
        var (game, controller, hand, _) = Boot();
        using var _ = game;
        game.Run(() =>
        {
            Assert.Equal(5, controller.AttemptsLeft);
            Assert.Equal(GamePhase.Pegfall, controller.CurrentPhase);
            Assert.True(hand.IsHandActive);
            Assert.Equal(0, Services.Wallet.Coins);
            Assert.NotEmpty(GameObject.FindGameObjectsWithTag("Peg"));
            Assert.True(Services.Game.Context.IsPlay);
        });
    }

    [Fact]
    public void A_tap_spends_one_throw_and_disables_input_so_one_tap_makes_one_throw()
    {
        var (game, controller, hand, camera) = Boot();
        using var _ = game;
        // Leaves the hand time to come up, since a tap before that is not a throw.
        game.Host.StepSeconds(0.5f);
        var screen = Vector2.Zero;
        game.Run(() =>
        {
            var s = camera.WorldToScreenPoint(new Vector3(0.3f, 0f, 0f));
            screen = new Vector2(s.X, s.Y);
        });
        game.Host.Tap(screen);
        game.Host.Step();
        game.Run(() =>
        {
            // One of the five throws is spent as soon as the tap is handled, before the burst has
            // finished.
            Assert.Equal(4, controller.AttemptsLeft);
            Assert.False(hand.IsInputEnabled);
        });
        // The second tap lands 0.1 s after the first, while input is disabled. The count must
        // therefore still be 4 a second later.
        game.Host.StepSeconds(0.1f);
        game.Host.Tap(screen);
        game.Host.StepSeconds(1f);
        game.Run(() =>
        {
            Assert.Equal(4, controller.AttemptsLeft);
            Assert.True(controller.Spawned >= 5, $"spawned {controller.Spawned}"); // the burst, plus any zone clones so far
            // Icons go out from the end: with 4 throws left, index 4 has shrunk to zero and index
            // 3 is still at full scale.
            Assert.Equal(0f, hand.AttemptIcons[4].LocalScale.X);
            Assert.Equal(InputHandler.IconFullScale, hand.AttemptIcons[3].LocalScale.X);
        });
    }
}
