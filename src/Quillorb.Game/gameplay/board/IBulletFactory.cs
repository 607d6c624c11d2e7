using System.Numerics;

namespace Quillorb.Gameplay.Pegfall;

/// <summary>Makes board bullets for the throwing hand.</summary>
public interface IBulletFactory
{
    /// <summary>A new bullet at <paramref name="spawnPosition"/> (z 0), or null when none can be made.</summary>
    BulletController? SpawnBullet(Vector2 spawnPosition);
}
