namespace Quillorb.Gameplay.Pegfall;

/// <summary>A pickup template that can drop, with its relative chance; weights below 1 count as 1.</summary>
public readonly record struct WeightedUpgrade(PegfallUpgradePickup? Prefab, int Weight);
