using System.Numerics;
using Code.Core.Utilities;
using Quillorb.Engine.Objects;
using Quillorb.Gameplay.Pegfall;

namespace Quillorb.Gameplay;

/// <summary>
/// Turns an enemy kind into a zombie: the first live template of each kind, the scene's attack points and
/// the kind's stats from the database.
/// </summary>
public sealed class EnemyFactory : Component, IEnemyFactory
{
    public struct Pair
    {
        public EnemyKind Kind;
        public GameObject? Prefab;

        public Pair(EnemyKind kind, GameObject? prefab)
        {
            Kind = kind;
            Prefab = prefab;
        }
    }

    [Authored] internal Pair[] _prefabs = [];
    [Authored] internal EnemyTypeDatabase? _database;

    private readonly Dictionary<EnemyKind, GameObject> _map = new();

    private static readonly Action<ZombieEnemy> s_prepareReuse = static z => z.PrepareReuse();

    /// <summary>Sets the designer data; call on an inactive object before it is first activated.</summary>
    public void Configure(Pair[] prefabs, EnemyTypeDatabase? database)
    {
        ArgumentNullException.ThrowIfNull(prefabs);
        _prefabs = prefabs;
        _database = database;
    }

    public EnemyTypeDatabase? Database => _database;

    protected override void OnCreated()
    {
        foreach (var pair in _prefabs)
        {
            if (pair.Prefab is null || !pair.Prefab)
                continue;
            _map.TryAdd(pair.Kind, pair.Prefab);
        }
    }

    /// <summary>The zombie template <paramref name="kind"/> spawns from, or null.</summary>
    internal ZombieEnemy? TemplateOf(EnemyKind kind)
        => _map.TryGetValue(kind, out var template) ? template.GetComponent<ZombieEnemy>() : null;

    public ZombieEnemy? SpawnEnemy(EnemyKind kind, Vector3 position)
    {
        if (!_map.TryGetValue(kind, out var template))
            return null;
        if (template.GetComponent<ZombieEnemy>() is not { } templateZombie)
        {
            GameObject.Instantiate(template, position, 0f);
            return null;
        }
        // Zombies come and go all battle long: ended ones are kept and come back renewed.
        var zombie = TemplatePool<ZombieEnemy>.For(templateZombie).Rent(position, s_prepareReuse);
        zombie._template = templateZombie;
        var manager = GameObject.FindObjectOfType<AttackPointManager>();
        if (manager)
            zombie.InjectManager(manager!);
        if (_database is not null && _database.TryGet(kind, out var data))
            zombie.Setup(data);
        return zombie;
    }
}
