using System.Numerics;
using Quillorb.Engine.Objects;

namespace Quillorb.Gameplay.Pegfall;

/// <summary>Hands out bullets of one template: reused ones where there are, else new copies.</summary>
public sealed class BulletFactory : Component, IBulletFactory
{
    [Authored] internal GameObject? _bulletPrefab;

    public BulletController? SpawnBullet(Vector2 spawnPosition)
    {
        // A template without a bullet component is a broken template: nothing is made.
        var template = _bulletPrefab?.GetComponent<BulletController>();
        if (template is null)
            return null;
        return BulletController.Spawn(template, new Vector3(spawnPosition.X, spawnPosition.Y, 0f));
    }
}
