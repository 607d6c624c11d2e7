namespace Quillorb.Engine.Audio;

/// <summary>
/// What a host provides to make sound. Sounds are created once per clip from 16-bit PCM; instances are
/// played from them. All calls come from the engine thread, from <see cref="AudioSystem"/>.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>Creates a playable sound from interleaved 16-bit PCM (1 or 2 channels). Returns its handle.</summary>
    int CreateSound(short[] pcm, int sampleRate, int channels);

    /// <summary>Frees a sound made by <see cref="CreateSound"/>; instances of it stop.</summary>
    void DestroySound(int sound);

    /// <summary>Starts a new instance of <paramref name="sound"/>; returns the instance handle.</summary>
    int Play(int sound, float volume, bool loop);

    /// <summary>Changes the volume (0..1) of a playing instance; unknown handles are ignored.</summary>
    void SetVolume(int instance, float volume);

    /// <summary>Stops an instance; unknown or finished handles are ignored.</summary>
    void Stop(int instance);

    /// <summary>True while the instance is sounding (a looping one until stopped).</summary>
    bool IsPlaying(int instance);

    /// <summary>Called once per frame with unscaled time so back ends that need pumping can do so.</summary>
    void Update(float unscaledDeltaTime);

    /// <summary>
    /// Makes room ahead for <paramref name="instances"/> instances playing at once, so starting and ending that
    /// many does not grow what the back end tracks them in. Nothing by default.
    /// </summary>
    void KeepRoomFor(int instances)
    {
    }
}
