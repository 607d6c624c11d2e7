using System.Numerics;
using System.Runtime.CompilerServices;
using Quillorb.Engine.Objects;
using Quillorb.Gameplay.Pegfall;

namespace Quillorb.Game.Tests.Battle;

using Camera = Quillorb.Engine.Rendering.Camera;

/// <summary>The whole game booted into its game scene on level one, with the first tutorial step closed.</summary>
internal sealed class BattleGame : IDisposable
{
    private BattleGame(GameTestHost game)
    {
        Game = game;
        game.Run(() =>
        {
            Controller = GameController.Instance!;
            Waves = GameObject.FindObjectOfType<EnemyWaveManager>()!;
            Hero = GameObject.FindObjectOfType<HeroController>()!;
            Conveyor = GameObject.FindObjectOfType<ConveyorController>()!;
            Hand = GameObject.FindObjectOfType<InputHandler>()!;
            Camera = Camera.Main!;
            CloseTutorial();
        });
    }

    public GameTestHost Game { get; }
    public GameController Controller { get; private set; } = null!;
    public EnemyWaveManager Waves { get; private set; } = null!;
    public HeroController Hero { get; private set; } = null!;
    public ConveyorController Conveyor { get; private set; } = null!;
    public InputHandler Hand { get; private set; } = null!;
    public Camera Camera { get; private set; } = null!;

    public static BattleGame Start(int? levelCount = null, int seed = 1, Action<System.Text.Json.Nodes.JsonArray>? editLevels = null)
    {
        var game = new GameTestHost(levelCount: levelCount, seed: seed, editLevels: editLevels).Start().StepToGameScene();
        game.Host.Step(2);
        return new BattleGame(game);
    }

    public void Run(Action action) => Game.Run(action);

    public void Step(int frames = 1) => Game.Host.Step(frames);

    public void StepSeconds(float seconds) => Game.Host.StepSeconds(seconds);

    public int StepUntil(Func<bool> condition, int maxFrames = 6000, Func<string>? describe = null,
        [CallerArgumentExpression(nameof(condition))] string conditionText = "")
        => Game.StepUntil(condition, maxFrames, describe, conditionText);

    /// <summary>One tap on the middle of the board, as the player would throw.</summary>
    public void TapBoard(float worldX = 0.3f) => Game.TapWorld(new Vector3(worldX, 0f, 0f));

    /// <summary>
    /// One frame of play by taps, as a player would: tutorials closed, shops skipped, and on every 30th
    /// <paramref name="frame"/> a tap while the hand is up, at a spot that moves with each tap. Returns the taps so far.
    /// </summary>
    public int StepTappingWhenReady(int frame, int taps)
    {
        var ready = false;
        Run(() =>
        {
            CloseTutorial();
            BattleShop.SkipIfOpen();
            ready = Hand.IsHandActive && Hand.IsInputEnabled && Controller.AttemptsLeft > 0
                && Controller.CurrentPhase == GamePhase.Pegfall;
        });
        if (ready && frame % 30 == 0)
        {
            TapBoard(-3f + (taps * 1.7f) % 6f);
            taps++;
        }
        Step();
        return taps;
    }

    /// <summary>A bullet arriving at the hero, as the conveyor reports it.</summary>
    public void Deliver() => Run(() => Controller.OnBulletDelivered(AmmoLoad.Plain));

    public static void CloseTutorial()
    {
        var tutorial = Services.UI.Get<TutorialUI>();
        if (tutorial.ActiveSelf())
            tutorial.Hide();
    }

    public void Dispose() => Game.Dispose();
}
