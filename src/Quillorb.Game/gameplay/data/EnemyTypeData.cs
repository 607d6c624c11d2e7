namespace Quillorb.Gameplay;

/// <summary>The stats of one enemy kind. Editor limits (health ≥ 0, chance 0..1) are not enforced by code.</summary>
public sealed class EnemyTypeData
{
    /// <summary>The kind this record describes; the database key.</summary>
    public EnemyKind Kind { get; init; } = EnemyKind.Normal;

    /// <summary>Maximum and starting health before the wave's multiplier.</summary>
    public float Health { get; init; } = 10f;

    /// <summary>Damage a melee zombie deals to the hero per attack.</summary>
    public float Damage { get; init; } = 10f;

    /// <summary>Attacks per second.</summary>
    public float AttackSpeed { get; init; } = 1f;

    /// <summary>How far right of the hero a ranged zombie stops to attack.</summary>
    public float AttackDistance { get; init; } = 1.5f;

    /// <summary>Walking and queueing speed, world units per second.</summary>
    public float MovementSpeed { get; init; } = 1f;

    /// <summary>Coins a death of this kind adds to the level's coins.</summary>
    public int Income { get; init; } = 1;

    /// <summary>Above 0, every death of this kind drops a board upgrade pickup.</summary>
    public float PegfallUpgradeChance { get; init; }
}
