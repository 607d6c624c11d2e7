using Quillorb.Engine.Objects;

namespace Quillorb.Gameplay.Pegfall;

/// <summary>
/// The battle flow of the game scene: level start, the three phases and the throws of a wave.
/// This file holds the data and the reachable state; the throw handling is in GameController.Throws.cs.
/// </summary>
public sealed partial class GameController : Component
{
    [Authored] private int _maxAttempts = 5;
    private int _attemptsLeft;
    private GamePhase _phase = GamePhase.Pegfall;

    /// <summary>The scene's controller; set when created, never cleared.</summary>
    public static GameController? Instance { get; private set; }

    public GamePhase CurrentPhase => _phase;
    public int AttemptsLeft => _attemptsLeft;
    public int MaxAttempts => _maxAttempts;

    protected override void OnCreated()
    {
        Instance = this;
    }
}
