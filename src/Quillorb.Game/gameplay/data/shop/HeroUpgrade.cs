using System.Globalization;
using System.Text.Json.Serialization;

namespace Quillorb.Gameplay.Shop;

/// <summary>
/// A hero upgrade card: tier, price, visuals, title and the fraction it adds to one of the hero's
/// multipliers. Partial: what buying it does to the hero lives with the hero's code.
/// In the asset file each upgrade starts with its "Kind": AttackSpeed, CritChance, Damage or Health.
/// </summary>
[JsonPolymorphic(TypeDiscriminatorPropertyName = "Kind")]
[JsonDerivedType(typeof(AttackSpeedUpgrade), "AttackSpeed")]
[JsonDerivedType(typeof(CritChanceUpgrade), "CritChance")]
[JsonDerivedType(typeof(DamageUpgrade), "Damage")]
[JsonDerivedType(typeof(HealthUpgrade), "Health")]
public abstract partial class HeroUpgrade
{
    public UpgradeTier Tier;
    public int Price;
    public SkillCardVisual? Visual;
    public string Title = string.Empty;

    [JsonInclude, JsonPropertyName("Percent")]
    private float _percent;

    /// <summary>The amount as a fraction: 0.05 is +5 %.</summary>
    [JsonIgnore]
    public float Percent
    {
        get => _percent;
        init => _percent = value;
    }

    /// <summary>The amount as the card shows it: "+5%" for 0.05, "+15%" for 0.15.</summary>
    [JsonIgnore]
    public virtual string PowerLevel =>
        string.Format(CultureInfo.InvariantCulture, "+{0}%", PercentAsWritten(Percent));

    // A float's shortest text is the value the designer wrote (0.15, where the float holds 0.150000006),
    // so the percent is that text times 100 in decimal: "15", not "15.000001".
    private static string PercentAsWritten(float fraction)
    {
        var text = fraction.ToString("R", CultureInfo.InvariantCulture);
        return decimal.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var written) && Math.Abs(written) < 1e20m
            ? (written * 100m).ToString("0.############", CultureInfo.InvariantCulture)
            : (fraction * 100f).ToString(CultureInfo.InvariantCulture);
    }
}
