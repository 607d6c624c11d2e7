using System.Text.Json.Serialization;
using Quillorb.Engine.Assets;

/// <summary>
/// Which clip each sound kind plays and how the audio sources are pooled. Clips and source templates are
/// named here ("sfx/peg"); the sound code resolves the names to its synthesized sounds.
/// </summary>
public sealed class SoundConfig : Config, IAssetValidator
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

    /// <summary>Most sources pooled per kind: every one is made at start-up.</summary>
    public const int MaxSourcesPerClip = 64;

    public override void Init()
    {
    }

    /// <summary>Every name must be one the sound code has: an unknown one would fail when the service starts.</summary>
    public void Validate(AssetValidationContext context)
    {
        if (_sfxSourcePrefab is not null && !AudioTemplates.Names.Contains(_sfxSourcePrefab))
        {
            context.Fail("$.SfxSourcePrefab", $"no audio source template is called \"{_sfxSourcePrefab}\"");
        }

        if (_backgroundMusicPrefab is not null && !AudioTemplates.Names.Contains(_backgroundMusicPrefab))
        {
            context.Fail("$.BackgroundMusicPrefab", $"no audio source template is called \"{_backgroundMusicPrefab}\"");
        }

        context.InRange("$.SourceLimitPerClip", _sourceLimitPerClip, 0, MaxSourcesPerClip);
        _soundConfigs ??= [];
        for (var i = 0; i < _soundConfigs.Count; i++)
        {
            var path = $"$.SoundConfigs[{i}]";
            if (_soundConfigs[i] is not { } entry)
            {
                context.Fail(path, "an entry is null");
                continue;
            }

            context.Defined(path + ".Type", entry.Type);
            if (entry.Clip is null)
            {
                context.Fail(path + ".Clip", "every entry needs a clip");
            }
            else if (!SoundLibrary.Names.Contains(entry.Clip))
            {
                context.Fail(path + ".Clip", $"no sound is called \"{entry.Clip}\"");
            }

            context.AtLeast(path + ".VolumeModifier", entry.VolumeModifier, 0f);
        }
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
