namespace Quillorb.Engine.Audio;

/// <summary>Oscillator shapes of the synth toolkit.</summary>
public enum Waveform
{
    Sine,
    Square,
    Triangle,
    Saw,
    Noise,
}
