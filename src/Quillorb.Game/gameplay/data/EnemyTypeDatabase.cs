using System.Text.Json.Serialization;
using Quillorb.Engine.Assets;

namespace Quillorb.Gameplay;

/// <summary>The enemy stat records, looked up by kind. Resource "EnemyTypeDatabase".</summary>
public sealed class EnemyTypeDatabase : IJsonOnDeserialized, IAssetValidator
{
    [JsonInclude, JsonPropertyName("Types")]
    private EnemyTypeData?[] _types = [];

    private Dictionary<EnemyKind, EnemyTypeData> _lookup = [];

    public EnemyTypeDatabase()
    {
    }

    /// <summary>A database over <paramref name="types"/> (null entries allowed), ready for lookups.</summary>
    public EnemyTypeDatabase(params EnemyTypeData?[] types)
    {
        _types = types;
        OnEnabled();
    }

    /// <summary>The records as stored, empty entries included.</summary>
    [JsonIgnore] public IReadOnlyList<EnemyTypeData?> Types => _types;

    /// <summary>Rebuilds the lookup: the first record of each kind wins, empty entries are skipped.</summary>
    public void OnEnabled()
    {
        _lookup = [];
        foreach (var type in _types)
        {
            if (type is not null)
            {
                _lookup.TryAdd(type.Kind, type);
            }
        }
    }

    /// <summary>The record of <paramref name="kind"/>, if the database holds one.</summary>
    public bool TryGet(EnemyKind kind, out EnemyTypeData data) => _lookup.TryGetValue(kind, out data!);

    /// <summary>
    /// Stats within their limits; health and speed above 0, or a zombie could never die or never arrive.
    /// A second record of a kind is refused: it would be ignored.
    /// </summary>
    public void Validate(AssetValidationContext context)
    {
        var first = new Dictionary<EnemyKind, int>();
        for (var i = 0; i < _types.Length; i++)
        {
            if (_types[i] is not { } type)
            {
                continue;
            }

            var path = $"$.Types[{i}]";
            context.Defined(path + ".Kind", type.Kind);
            if (!first.TryAdd(type.Kind, i))
            {
                context.Fail(path + ".Kind", $"{type.Kind} is already described by $.Types[{first[type.Kind]}]");
            }

            context.Above(path + ".Health", type.Health, 0f);
            context.AtLeast(path + ".Damage", type.Damage, 0f);
            context.AtLeast(path + ".AttackSpeed", type.AttackSpeed, 0f);
            context.AtLeast(path + ".AttackDistance", type.AttackDistance, 0f);
            context.Above(path + ".MovementSpeed", type.MovementSpeed, 0f);
            context.AtLeast(path + ".Income", type.Income, 0);
            context.InRange(path + ".PegfallUpgradeChance", type.PegfallUpgradeChance, 0f, 1f);
        }
    }

    void IJsonOnDeserialized.OnDeserialized()
    {
        _types ??= [];
        OnEnabled();
    }
}
