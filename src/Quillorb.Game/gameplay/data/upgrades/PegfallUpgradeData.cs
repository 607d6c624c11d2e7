using System.Text.Json.Serialization;

namespace Quillorb.Gameplay.Pegfall.Upgrades;

/// <summary>
/// A board upgrade a pickup puts on a peg. Partial: what it does to a bullet lives with the board code.
/// In the asset file each upgrade starts with its "Kind": Penetrate, Explosive, Electric, TwoX or ThreeX.
/// </summary>
[JsonPolymorphic(TypeDiscriminatorPropertyName = "Kind")]
[JsonDerivedType(typeof(PenetrateBulletUpgradeData), "Penetrate")]
[JsonDerivedType(typeof(ExplosiveBulletUpgradeData), "Explosive")]
[JsonDerivedType(typeof(ElectricBulletUpgradeData), "Electric")]
[JsonDerivedType(typeof(TwoXBulletsUpgradeData), "TwoX")]
[JsonDerivedType(typeof(ThreeXBulletsUpgradeData), "ThreeX")]
public abstract partial class PegfallUpgradeData
{
    [JsonInclude, JsonPropertyName("UpgradeName")]
    private string _upgradeName = string.Empty;

    [JsonInclude, JsonPropertyName("Cost")]
    private int _cost;

    protected PegfallUpgradeData()
    {
    }

    /// <summary>Display name, e.g. "Explosive Bullet".</summary>
    [JsonIgnore]
    public string UpgradeName
    {
        get => _upgradeName;
        init => _upgradeName = value;
    }

    /// <summary>Price; nothing charges it.</summary>
    [JsonIgnore]
    public int Cost
    {
        get => _cost;
        init => _cost = value;
    }
}
