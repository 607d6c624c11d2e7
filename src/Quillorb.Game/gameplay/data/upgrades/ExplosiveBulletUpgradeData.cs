using System.Text.Json.Serialization;

namespace Quillorb.Gameplay.Pegfall.Upgrades;

/// <summary>Makes a bullet explode with a blast radius.</summary>
public sealed partial class ExplosiveBulletUpgradeData : PegfallUpgradeData
{
    [JsonInclude, JsonPropertyName("Sprite")]
    private string? _sprite;

    [JsonInclude, JsonPropertyName("Radius")]
    private float _radius = 2f;

    /// <summary>Name of the sprite the bullet shows once explosive.</summary>
    [JsonIgnore]
    public string? Sprite
    {
        get => _sprite;
        init => _sprite = value;
    }

    /// <summary>Blast radius in world units.</summary>
    [JsonIgnore]
    public float Radius
    {
        get => _radius;
        init => _radius = value;
    }
}
