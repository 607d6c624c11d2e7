using System.Text.Json.Serialization;

namespace Quillorb.Gameplay.Pegfall.Upgrades;

/// <summary>Adds two copies of the bullet, fanned out to either side.</summary>
public sealed partial class ThreeXBulletsUpgradeData : PegfallUpgradeData
{
    [JsonInclude, JsonPropertyName("SpreadAngle")]
    private float _spreadAngle = 15f;

    /// <summary>Degrees each copy is turned from the bullet's path.</summary>
    [JsonIgnore]
    public float SpreadAngle
    {
        get => _spreadAngle;
        init => _spreadAngle = value;
    }
}
