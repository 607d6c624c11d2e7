namespace Code.Audio;

/// <summary>
/// The sound service. Its component arrives with the game's sound; until then nothing registers, so
/// <see cref="Instance"/> stays null.
/// </summary>
public static class SoundService
{
    public static ISoundService Instance { get; internal set; } = null!;
}
