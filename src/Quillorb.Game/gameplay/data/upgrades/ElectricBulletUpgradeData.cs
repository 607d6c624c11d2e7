using System.Text.Json.Serialization;

namespace Quillorb.Gameplay.Pegfall.Upgrades;

/// <summary>Makes a bullet electric with a number of chain bounces.</summary>
public sealed partial class ElectricBulletUpgradeData : PegfallUpgradeData
{
    [JsonInclude, JsonPropertyName("Sprite")]
    private string? _sprite;

    [JsonInclude, JsonPropertyName("Bounces")]
    private int _bounces = 3;

    /// <summary>Name of the sprite the bullet shows once electric.</summary>
    [JsonIgnore]
    public string? Sprite
    {
        get => _sprite;
        init => _sprite = value;
    }

    /// <summary>Chain bounces of the electric shot.</summary>
    [JsonIgnore]
    public int Bounces
    {
        get => _bounces;
        init => _bounces = value;
    }
}
