namespace Game.Systems.VibrationSystem;

/// <summary>
/// The vibration service. Its component arrives with the game's haptic feedback; until then nothing
/// registers, so <see cref="Instance"/> stays null.
/// </summary>
public sealed class VibrationService
{
    public static VibrationService Instance { get; internal set; } = null!;

    private VibrationService()
    {
    }
}
