using System.Numerics;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Rendering;

namespace Quillorb.Gameplay.Pegfall;

// The zombie side of the waves: the factory and the tracked zombies.
public sealed partial class EnemyWaveManager
{
    [Authored] internal EnemyFactory? _factory;

    private readonly List<ZombieEnemy> _enemies = new();
    private Action<float>? _onDamaged;
    private Action<EnemyKind>? _onDead;

    /// <summary>Zombies spawned by the wave loop since the level was loaded, the dead included; a reused zombie once per spawn.</summary>
    internal IReadOnlyList<ZombieEnemy> Tracked => _enemies;

    /// <summary>A revive respawn: one zombie of <paramref name="kind"/> on a picked row, neither tracked nor tallied.</summary>
    public ZombieEnemy? SpawnReviveEnemy(EnemyKind kind, float hpMul)
    {
        var row = PickRow();
        return Spawn(kind, RowPosition(row), row, hpMul);
    }

    private void SpawnTracked(EnemyKind kind, Vector3 position, int row, float hpMul)
    {
        var zombie = Spawn(kind, position, row, hpMul);
        if (zombie is null)
            return;
        zombie.OnDamaged += _onDamaged ??= AddDamage;
        zombie.OnDead += _onDead ??= CountKill;
        _enemies.Add(zombie);
    }

    /// <summary>Room for every zombie the loaded level's waves spawn, so tracking them never grows the list in play.</summary>
    internal void KeepRoomForSpawns()
    {
        if (_level is null)
            return;
        var total = 0;
        for (var w = 0; w < _level.Waves.Count; w++)
        {
            var groups = _level.Waves[w].SpawnSequence;
            for (var g = 0; g < groups.Count; g++)
                total += groups[g].Count;
        }
        _enemies.EnsureCapacity(total);
        // Every kind killed is counted: the count of kinds grew at the level's first kill of each.
        _enemyKinds.EnsureCapacity(Enum.GetValues<EnemyKind>().Length);
    }

    private void ForgetTracked()
    {
        // Destroyed zombies too: a component keeps its events after destruction.
        foreach (var zombie in _enemies)
        {
            zombie.OnDamaged -= _onDamaged;
            zombie.OnDead -= _onDead;
        }
        _enemies.Clear();
    }

    private ZombieEnemy? Spawn(EnemyKind kind, Vector3 position, int row, float hpMul)
    {
        if (_factory is null)
            return null;
        var zombie = _factory.SpawnEnemy(kind, position);
        if (zombie is null)
            return null;
        zombie.ApplyHealthMultiplier(hpMul);
        if (zombie.GameObject.GetComponent<SpriteRenderer>() is { } renderer)
            renderer.SortingOrder = row;
        return zombie;
    }
}
