namespace Quillorb.Engine.Platform;

/// <summary>Vibration feedback of the device. The host picks the implementation; the game calls it on the engine thread.</summary>
public interface IHaptics
{
    /// <summary>Called once at start-up, before any <see cref="PerformHaptic"/>.</summary>
    void Initialise();

    /// <summary>Plays the haptic pattern <paramref name="code"/>; unknown codes do nothing. Never throws.</summary>
    void PerformHaptic(int code);
}
