using Quillorb.Engine.Audio;
using Quillorb.Engine.Objects;

/// <summary>
/// The audio source templates the sound configuration names. Each call builds a fresh template in the
/// running engine; the service asks once per template at set-up.
/// </summary>
public static class AudioTemplates
{
    public const string SfxSource = "audio/sfx-source";
    public const string Music = "music/main";

    /// <summary>Every name a template can be asked for.</summary>
    public static IReadOnlyList<string> Names { get; } = [SfxSource, Music];

    /// <summary>The template called <paramref name="name"/>; null gives a plain source with no clip.</summary>
    /// <exception cref="ArgumentException">No template has that name.</exception>
    public static AudioSource Source(string? name) => name switch
    {
        null => Plain("AudioSource"),
        SfxSource => Plain("SfxSource"),
        Music => MusicSource(),
        _ => throw new ArgumentException($"No audio source template is called \"{name}\".", nameof(name)),
    };

    private static AudioSource Plain(string objectName)
    {
        var template = GameObject.CreateTemplate(objectName);
        var source = template.AddComponent<AudioSource>();
        source.Loop = false;
        source.PlayOnAwake = false;
        return source;
    }

    // Starts as soon as the copy exists and loops for the whole run; silent until the service sets its volume.
    private static AudioSource MusicSource()
    {
        var template = GameObject.CreateTemplate("BackgroundMusic");
        var source = template.AddComponent<AudioSource>();
        source.Clip = SoundLibrary.Clip(Music);
        source.Loop = true;
        source.PlayOnAwake = true;
        source.Volume = 0f;
        return source;
    }
}
