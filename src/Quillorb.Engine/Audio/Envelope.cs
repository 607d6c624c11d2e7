namespace Quillorb.Engine.Audio;

/// <summary>
/// An ADSR amplitude envelope in seconds (sustain is a level 0..1). The release runs after the note's
/// held length, so a note of duration d sounds for d + <see cref="Release"/>.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>A click-free envelope: 2 ms attack, full sustain, 10 ms release.</summary>
    public static Envelope Flat => new(0.002f, 0f, 1f, 0.01f);

    /// <summary>A percussive shape: fast attack, decay to silence over <paramref name="decay"/>.</summary>
    public static Envelope Pluck(float decay) => new(0.002f, decay, 0f, 0.01f);

    /// <summary>Level at <paramref name="time"/> seconds into a note held for <paramref name="held"/> seconds.</summary>
    public float Evaluate(float time, float held)
    {
        if (time < 0f)
            return 0f;
        if (time < held)
            return HeldLevel(time);
        var released = time - held;
        if (Release <= 0f || released >= Release)
            return 0f;
        return HeldLevel(held) * (1f - released / Release);
    }

    private float HeldLevel(float t)
    {
        if (t < Attack)
            return Attack <= 0f ? 1f : t / Attack;
        t -= Attack;
        if (t < Decay)
            return 1f + (Sustain - 1f) * (t / Decay);
        return Sustain;
    }
}
