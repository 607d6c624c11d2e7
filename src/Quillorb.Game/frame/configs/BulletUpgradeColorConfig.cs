using System.Globalization;
using System.Text.Json.Serialization;
using Quillorb.Engine.Assets;
using Quillorb.Engine.Diagnostics;
using Quillorb.Engine.Rendering;

/// <summary>Body and outline colours of hero bullets by upgrade kind.</summary>
public sealed class BulletUpgradeColorConfig : Config, IAssetValidator
{
    [JsonInclude, JsonPropertyName("Entries")]
    private Entry[] _entries = [];

    private readonly Dictionary<BulletUpgradeType, Entry> _map = [];

    public BulletUpgradeColorConfig()
    {
    }

    /// <summary>A colour table as a designer would edit it; not prepared until <see cref="Init"/>.</summary>
    public BulletUpgradeColorConfig(params Entry[] entries)
    {
        _entries = entries;
    }

    /// <summary>Builds the lookup; the last entry of a kind wins, each duplicate is reported.</summary>
    public override void Init()
    {
        IsInit = true;
        _map.Clear();
        foreach (var entry in _entries)
        {
            if (entry.Upgrade == BulletUpgradeType.None)
            {
                continue;
            }

            if (_map.ContainsKey(entry.Upgrade))
            {
                Log.Warning(string.Format(CultureInfo.InvariantCulture, "[BulletUpgradeColorConfig] Duplicate entry for {0}", entry.Upgrade));
            }

            _map[entry.Upgrade] = entry;
        }
    }

    public void Validate(AssetValidationContext context)
    {
        _entries ??= [];
        for (var i = 0; i < _entries.Length; i++)
        {
            context.Defined($"$.Entries[{i}].Upgrade", _entries[i].Upgrade);
        }
    }

    /// <summary>The upgrade kinds that have an entry, as stored (before <see cref="Init"/>).</summary>
    [JsonIgnore] public IEnumerable<BulletUpgradeType> StoredKinds => _entries.Select(e => e.Upgrade);

    /// <summary>The body colour of <paramref name="t"/>; white for a kind without an entry.</summary>
    public Color GetBulletColor(BulletUpgradeType t) => _map.TryGetValue(t, out var e) ? e.Body : Color.White;

    /// <summary>The outline colour of <paramref name="t"/>; white for a kind without an entry.</summary>
    public Color GetOutlineColor(BulletUpgradeType t) => _map.TryGetValue(t, out var e) ? e.Outline : Color.White;

    /// <summary>One row of the colour table.</summary>
    public record struct Entry(
        BulletUpgradeType Upgrade,
        [property: JsonConverter(typeof(HexColorJsonConverter))] Color Body,
        [property: JsonConverter(typeof(HexColorJsonConverter))] Color Outline);
}
