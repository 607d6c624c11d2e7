/*
 * Keys the stat records in EnemyTypeDatabase and picks each spawn group's zombie.
 */
namespace Quillorb.Gameplay;

/// <summary>The zombie kinds.</summary>
public enum EnemyKind
{
    /// <summary>
    /// Zero, so a default EnemySpawnGroup has this kind.
    /// </summary>
    Normal = 0,
    Big = 1,
    Shooting = 2,
    NormalBoss = 3,
    BigBoss = 4,
    ShootingBoss = 5,
}
