namespace Quillorb.Gameplay.Pegfall;

// The beginning of a throw and the bullet count.
public sealed partial class GameController
{
    private void OnAttemptStarted()
    {
        if (_phase != GamePhase.Pegfall || _attemptsLeft <= 0)
            return;
        _delivered = 0;
        _attemptsLeft -= 1;
        _spawned = 0;
        _conveyor?.ResetQueue();
        _input!.DisableInput();
    }

    private void OnBulletSpawned() => _spawned += 1;
}
