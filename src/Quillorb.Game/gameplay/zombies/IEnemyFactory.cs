using System.Numerics;
using Quillorb.Gameplay.Pegfall;

namespace Quillorb.Gameplay;

/// <summary>Makes a living zombie of a kind at a world position.</summary>
public interface IEnemyFactory
{
    /// <summary>The new zombie, or null when no template is mapped for the kind or the template has none.</summary>
    ZombieEnemy? SpawnEnemy(EnemyKind kind, Vector3 position);
}
