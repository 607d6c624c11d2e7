namespace Quillorb.Engine.Audio;

/// <summary>One note of a sequence: start and held length in seconds, frequency in Hz, gain 0..1.</summary>
public readonly record struct Note(float Start, float Duration, float Frequency, float Gain = 1f)
{
    /// <summary>A note given as a MIDI number (60 = middle C, 69 = A 440 Hz).</summary>
    public static Note Midi(float start, float duration, int midi, float gain = 1f) => new(start, duration, Synth.MidiToFrequency(midi), gain);
}
