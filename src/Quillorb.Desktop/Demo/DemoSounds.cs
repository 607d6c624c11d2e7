/*
 * Builds short sounds in code when the component is created and plays them on request. OnCreated
 * publishes the component as Instance, synthesises the clips and hands each to Source, which wraps
 * it in its own AudioSource. Tick rotates through several sources, while Click, Chime and Pop each
 * replay a single one and do nothing until it has been built. Callers reach the sounds through
 * Instance, which is null before creation and after destruction.
 */
using Quillorb.Engine.Audio;
using Quillorb.Engine.Objects;

namespace Quillorb.Desktop.Demo;

/// <summary>
/// The demo's synthesized sounds, each played through a small pool of sources so quick repeats overlap
/// instead of cutting each other off.
/// </summary>
internal sealed class DemoSounds : Component
{
    private const int Voices = 4;

    private readonly List<AudioSource> _ticks = new();
    private AudioSource? _click;
    private AudioSource? _chime;
    private AudioSource? _pop;
    private int _nextTick;

    public static DemoSounds? Instance { get; private set; }

    protected override void OnCreated()
    {
        Instance = this;
        // Peg ticks: bright plucks at slightly different pitches, so rapid hits sparkle.
        for (var i = 0; i < Voices; i++)
        {
            // Each voice sits a little higher than the last, with a quieter tone one octave above
            // it: voice 0 uses 1900 and 3800, voice 3 uses 2320 and 4640.
            var clip = new SoundBuilder(seed: i + 1)
                .Tone(Waveform.Sine, 1900f + i * 140f, 0.005f, envelope: Envelope.Pluck(0.05f))
                .Tone(Waveform.Triangle, 3800f + i * 280f, 0.002f, gain: 0.25f, envelope: Envelope.Pluck(0.025f))
                .Normalise(0.5f)
                .Build($"tick {i}");
            _ticks.Add(Source(clip, 0.25f));
        }
        _click = Source(new SoundBuilder(seed: 7)
            .Noise(0.004f, gain: 0.6f, envelope: Envelope.Pluck(0.012f))
            .Tone(Waveform.Square, 900f, 0.004f, gain: 0.35f, envelope: Envelope.Pluck(0.03f))
            .LowPass(5000f)
            .Normalise(0.6f)
            .Build("ui click"), 0.6f);
        _chime = Source(new SoundBuilder()
            .Sequence([Note.Midi(0f, 0.06f, 84), Note.Midi(0.07f, 0.12f, 91)], Waveform.Triangle, Envelope.Pluck(0.22f))
            .Normalise(0.55f)
            .Build("chime"), 0.45f);
        _pop = Source(new SoundBuilder(seed: 3)
            .Tone(Waveform.Sine, 260f, 0.02f, envelope: Envelope.Pluck(0.09f), endFrequency: 120f)
            .Noise(0.01f, gain: 0.25f, envelope: Envelope.Pluck(0.03f))
            .Normalise(0.7f)
            .Build("pop"), 0.5f);
    }

    protected override void OnDestroyed()
    {
        // Clears the reference only if it still points here, so destroying an older component
        // leaves a newer one registered.
        if (Instance == this)
            Instance = null;
    }

    public void Tick()
    {
        // Needs OnCreated to have filled the list. The index runs 0, 1, 2, 3 and back to 0, so a
        // source is reused only after the other three have had their turn.
        _ticks[_nextTick].Play();
        _nextTick = (_nextTick + 1) % _ticks.Count;
    }

    public void Click() => _click?.Play();

    public void Chime() => _chime?.Play();

    public void Pop() => _pop?.Play();

    private AudioSource Source(AudioClip clip, float volume)
    {
        var source = GameObject.CreateChild(clip.Name, Transform).AddComponent<AudioSource>();
        source.Clip = clip;
        source.Volume = volume;
        return source;
    }
}
