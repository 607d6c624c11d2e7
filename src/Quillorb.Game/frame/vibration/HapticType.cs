namespace Game.Systems.VibrationSystem;

/// <summary>Haptic feedback codes of the platform, sent to the haptics unchanged.</summary>
public enum HapticType
{
    VerySoft = 3,
    Soft = 0,
    Medium = 25,
    Hard = 17,
    Max = 13,
}
