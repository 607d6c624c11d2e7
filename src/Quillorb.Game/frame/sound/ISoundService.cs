namespace Code.Audio;

/// <summary>Sound effects and music with their stored switches.</summary>
public interface ISoundService
{
    bool SoundEnabled { get; set; }

    bool SongEnabled { get; set; }

    void PlaySfx(SfxType type, float volumeModifier = 1f);
}
