namespace Quillorb.Gameplay.Pegfall;

/// <summary>The multipliers the hero upgrades raise; they last for a level.</summary>
public sealed class HeroStats
{
    public float DamageMultiplier = 1f;
    public float CritChance;
    public float HealthMultiplier = 1f;
    public float AttackSpeedMultiplier = 1f;

    /// <summary>Back to the values of a fresh hero.</summary>
    public void Reset()
    {
        DamageMultiplier = 1f;
        CritChance = 0f;
        HealthMultiplier = 1f;
        AttackSpeedMultiplier = 1f;
    }
}
