namespace Game.Systems.VibrationSystem;

/// <summary>The stored switch's key and the nominal pulse length of each haptic kind, in milliseconds.</summary>
public static class VibrationConstants
{
    public const string VIBRATION_SAVE_LOAD_PATH = "Vibration_Enabled";

    public static readonly Dictionary<HapticType, int> HAPTIC_DURATIONS_DICT = new()
    {
        [HapticType.VerySoft] = 20,
        [HapticType.Soft] = 45,
        [HapticType.Medium] = 90,
        [HapticType.Hard] = 150,
        [HapticType.Max] = 255,
    };
}
