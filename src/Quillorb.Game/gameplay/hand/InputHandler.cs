using Quillorb.Engine.Objects;

namespace Quillorb.Gameplay.Pegfall;

/// <summary>The throwing hand: the player's tap on the board throws a burst of bullets from it.</summary>
public sealed class InputHandler : Component
{
    private bool _attemptSent;

    /// <summary>The scene's hand; set when created, never cleared.</summary>
    public static InputHandler? Instance { get; private set; }

    /// <summary>Upgrade pickups may be dragged only until the raised hand is tapped.</summary>
    public static bool CanDragUpgrades => Instance is not null && !Instance._attemptSent;

    public event Action? AttemptStarted;
    public event Action? BulletSpawned;
    public event Action? BulletCloneSpawned;

    protected override void OnCreated()
    {
        Instance = this;
    }

    /// <summary>Called by a multiplier zone once per clone it makes.</summary>
    public void NotifyClone() => BulletCloneSpawned?.Invoke();

    public bool StartThrowAttempt(bool showBanner = true) => throw new NotImplementedException();
    public void ResetAttemptsUI() => throw new NotImplementedException();
    public void EnableInput() => throw new NotImplementedException();
    public void DisableInput() => throw new NotImplementedException();
}
