using Quillorb.Engine.Assets;

namespace Quillorb.Gameplay.Pegfall.Upgrades;

/// <summary>The board upgrade assets. Resource "PegfallUpgradeDatabase"; the pickup templates each take one.</summary>
public sealed class PegfallUpgradeDatabase : IAssetValidator
{
    public List<PegfallUpgradeData> Upgrades = [];

    /// <summary>The first upgrade of kind <typeparamref name="T"/>, or null.</summary>
    public T? Get<T>()
        where T : PegfallUpgradeData => Upgrades.OfType<T>().FirstOrDefault();

    public void Validate(AssetValidationContext context)
    {
        for (var i = 0; i < Upgrades.Count; i++)
        {
            if (Upgrades[i] is null)
            {
                context.Fail($"$.Upgrades[{i}]", "an upgrade is null");
            }
        }
    }
}
