/*
 * Keeps the board upgrades in one list, which Get searches by concrete type in list order and
 * Validate checks entry by entry.
 */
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
        // A null list would make the loop below and Get throw, so it becomes an empty one, which
        // passes with no upgrades.
        Upgrades ??= [];
        for (var i = 0; i < Upgrades.Count; i++)
        {
            // Penetrate, TwoX and ThreeX entries match no case; an explosive one at index 2 is
            // checked under "$.Upgrades[2].Radius".
            switch (Upgrades[i])
            {
                case null:
                    context.Fail($"$.Upgrades[{i}]", "an upgrade is null");
                    break;
                case ExplosiveBulletUpgradeData explosive:
                    context.AtLeast($"$.Upgrades[{i}].Radius", explosive.Radius, 0f);
                    break;
                case ElectricBulletUpgradeData electric:
                    context.AtLeast($"$.Upgrades[{i}].Bounces", electric.Bounces, 0);
                    break;
            }
        }
    }
}
