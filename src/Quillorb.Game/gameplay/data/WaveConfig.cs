using System.Text.Json.Serialization;
using Quillorb.Engine.Assets;

namespace Quillorb.Gameplay;

/// <summary>One wave: groups spawned in order, and a health multiplier for all its zombies.</summary>
public sealed class WaveConfig
{
    [JsonInclude, JsonPropertyName("SpawnSequence")]
    private List<EnemySpawnGroup> _spawnSequence = [];

    [JsonInclude, JsonPropertyName("HealthMultiplier")]
    private float _healthMultiplier = 1f;

    public WaveConfig()
    {
    }

    public WaveConfig(float healthMultiplier, params EnemySpawnGroup[] spawnSequence)
    {
        _healthMultiplier = healthMultiplier;
        _spawnSequence = [.. spawnSequence];
    }

    /// <summary>The groups in spawn order; the sum of their counts is the wave's enemy total.</summary>
    [JsonIgnore] public IReadOnlyList<EnemySpawnGroup> SpawnSequence => _spawnSequence;

    /// <summary>Applied to the health of every zombie of the wave.</summary>
    [JsonIgnore] public float HealthMultiplier => _healthMultiplier;

    internal void Validate(AssetValidationContext context, string path)
    {
        // An empty sequence is a wave that spawns nothing; only a missing one is refused.
        if (_spawnSequence is null)
        {
            context.Fail(path + ".SpawnSequence", "a wave needs a spawn sequence (an empty list spawns nothing)");
            return;
        }

        for (var i = 0; i < _spawnSequence.Count; i++)
        {
            context.Defined($"{path}.SpawnSequence[{i}].Kind", _spawnSequence[i].Kind);
            if (_spawnSequence[i].Count < 1)
            {
                context.Fail($"{path}.SpawnSequence[{i}].Count", $"a spawn group needs a count of at least 1, got {_spawnSequence[i].Count}");
            }
        }

        context.AtLeast(path + ".HealthMultiplier", _healthMultiplier, 0.1f);
    }
}
