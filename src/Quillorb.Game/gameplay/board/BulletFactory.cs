using System.Numerics;
using Quillorb.Engine.Objects;

namespace Quillorb.Gameplay.Pegfall;

/// <summary>Makes bullets from one template.</summary>
public sealed class BulletFactory : Component, IBulletFactory
{
    [Authored] internal GameObject? _bulletPrefab;

    public BulletController? SpawnBullet(Vector2 spawnPosition)
    {
        if (_bulletPrefab is null)
            return null;
        var go = GameObject.Instantiate(_bulletPrefab, new Vector3(spawnPosition.X, spawnPosition.Y, 0f));
        var bullet = go.GetComponent<BulletController>();
        if (bullet is null)
        {
            // A template without a bullet component is a broken template: leave nothing behind.
            GameObject.DestroyImmediate(go);
            return null;
        }

        return bullet;
    }
}
