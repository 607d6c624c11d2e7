using System.Text.Json.Serialization;
using Quillorb.Engine.Assets;
using Quillorb.Engine.Rendering;

namespace Quillorb.Gameplay;

/// <summary>
/// One level: its peg layout, its waves, its background biome, its name and the menu line colour.
/// The biome is stored as a <see cref="BiomType"/>; the scene content turns it into the background template.
/// </summary>
public sealed class LevelData
{
    [JsonInclude, JsonPropertyName("Layout")]
    private PegfallLayoutData? _layout = new();

    [JsonInclude, JsonPropertyName("Waves")]
    private List<WaveConfig> _waves = [];

    [JsonInclude, JsonPropertyName("Biom")]
    private BiomType _biom;

    [JsonInclude, JsonPropertyName("BiomName")]
    private string _biomName = string.Empty;

    [JsonInclude, JsonPropertyName("LineColor"), JsonConverter(typeof(HexColorJsonConverter))]
    private Color _lineColor = Color.White;

    public LevelData()
    {
    }

    public LevelData(PegfallLayoutData layout, IEnumerable<WaveConfig> waves, BiomType biom = BiomType.Forest, string biomName = "", Color? lineColor = null)
    {
        _layout = layout;
        _waves = [.. waves];
        _biom = biom;
        _biomName = biomName;
        _lineColor = lineColor ?? Color.White;
    }

    /// <summary>The peg layout the board is built from.</summary>
    [JsonIgnore] public PegfallLayoutData Layout => _layout!;

    /// <summary>The waves in order; wave i is Waves[i].</summary>
    [JsonIgnore] public IReadOnlyList<WaveConfig> Waves => _waves;

    /// <summary>The background biome.</summary>
    [JsonIgnore] public BiomType Biom => _biom;

    /// <summary>The level's name, shown by the main menu.</summary>
    [JsonIgnore] public string BiomName => _biomName;

    /// <summary>Colour of the main menu's level line.</summary>
    [JsonIgnore] public Color LineColor => _lineColor;

    internal void Validate(AssetValidationContext context, string path)
    {
        if (_layout is null)
        {
            context.Fail(path + ".Layout", "the peg layout is missing");
        }
        else
        {
            _layout.Validate(context, path + ".Layout");
        }

        if (_biom == BiomType.None || !Enum.IsDefined(_biom))
        {
            context.Fail(path + ".Biom", $"a level needs a biome: Forest, City or Sand, got {_biom}");
        }

        if (_waves is null || _waves.Count == 0)
        {
            context.Fail(path + ".Waves", "a level needs at least one wave");
            return;
        }

        for (var i = 0; i < _waves.Count; i++)
        {
            if (_waves[i] is { } wave)
            {
                wave.Validate(context, $"{path}.Waves[{i}]");
            }
            else
            {
                context.Fail($"{path}.Waves[{i}]", "a wave is null");
            }
        }
    }
}
