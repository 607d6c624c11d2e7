using System.Text.Json.Serialization;

namespace Quillorb.Gameplay.Pegfall.Upgrades;

/// <summary>Makes a bullet penetrating.</summary>
public sealed partial class PenetrateBulletUpgradeData : PegfallUpgradeData
{
    /// <summary>Name of the sprite the bullet shows once penetrating.</summary>
    [JsonInclude, JsonPropertyName("PenetrateSprite")]
    private string? _penetrateSprite;

    [JsonIgnore]
    public string? PenetrateSprite
    {
        get => _penetrateSprite;
        init => _penetrateSprite = value;
    }
}
