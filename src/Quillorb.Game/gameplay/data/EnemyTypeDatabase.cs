using System.Text.Json.Serialization;

namespace Quillorb.Gameplay;

/// <summary>The enemy stat records, looked up by kind. Resource "EnemyTypeDatabase".</summary>
public sealed class EnemyTypeDatabase : IJsonOnDeserialized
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

    void IJsonOnDeserialized.OnDeserialized()
    {
        _types ??= [];
        OnEnabled();
    }
}
