using System.Text.Json.Serialization;

/// <summary>
/// Which clip each sound kind plays and how the audio sources are pooled. Clips and source templates are
/// named here ("sfx/peg"); the sound code resolves the names to its synthesized sounds.
/// </summary>
public sealed class SoundConfig : Config
{
#pragma warning disable CS0649 // written by the asset reader
    [JsonInclude, JsonPropertyName("SfxSourcePrefab")]
    private string? _sfxSourcePrefab;

    [JsonInclude, JsonPropertyName("SourceLimitPerClip")]
    private int _sourceLimitPerClip = 10;

    [JsonInclude, JsonPropertyName("SoundConfigs")]
    private List<SfxConfig> _soundConfigs = [];

    [JsonInclude, JsonPropertyName("BackgroundMusicPrefab")]
    private string? _backgroundMusicPrefab;
#pragma warning restore CS0649

    /// <summary>Name of the template copied for every pooled sound-effect source; null for a plain source.</summary>
    [JsonIgnore] public string? SfxSourcePrefab => _sfxSourcePrefab;

    /// <summary>Sources pooled per sound kind.</summary>
    [JsonIgnore] public int SourceLimitPerClip => _sourceLimitPerClip;

    /// <summary>One entry per sound kind that should sound.</summary>
    [JsonIgnore] public IReadOnlyList<SfxConfig> SoundConfigs => _soundConfigs;

    /// <summary>Name of the music (a looping source that plays when created); null for no music.</summary>
    [JsonIgnore] public string? BackgroundMusicPrefab => _backgroundMusicPrefab;

    public override void Init()
    {
    }

    /// <summary>The clip of one sound kind.</summary>
    public sealed class SfxConfig
    {
        public SfxType Type;

        /// <summary>Name of the synthesized clip, e.g. "sfx/peg".</summary>
        public string? Clip;

        public float VolumeModifier = 1f;
    }
}
