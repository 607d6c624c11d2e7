using Quillorb.Engine.Objects;
using Quillorb.Gameplay.Pegfall;

/// <summary>Slows the combat lane to a standstill while the player throws and brings it back afterwards.</summary>
public sealed class TopGameplayController : Component, IGameplayController
{
    /// <summary>True once a pause fade has completed; false from the moment a resume starts.</summary>
    public static bool IsPaused { get; private set; } = true;

    /// <summary>Speed factor of the combat lane: 1 full speed, 0 stopped.</summary>
    public static float Factor { get; private set; } = 1f;

    /// <summary>Raised with true during and at the end of a pause fade, with false at each resume.</summary>
    public static event Action<bool>? PauseChanged;

    public void OnPegfallStarted() => throw new NotImplementedException();
    public void OnPegfallEnded() => throw new NotImplementedException();
    public void SmoothPause() => throw new NotImplementedException();
    public void SmoothResume() => throw new NotImplementedException();
    public void SetPaused(bool v) => throw new NotImplementedException();
    public void SetFactor(float f) => throw new NotImplementedException();
}
