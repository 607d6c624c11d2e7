using System.Numerics;
using Quillorb.Engine.Hosting;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Physics;
using Quillorb.Engine.Rendering;
using Quillorb.Gameplay.Pegfall;
using Quillorb.Gameplay.Pegfall.Upgrades;
using Quillorb.Render;

/// <summary>
/// Builds the upgrade pickups of the game scene: one template per board upgrade and the manager that drops
/// them. Pass <see cref="PickupLayers.PickupMask"/> to <c>HandContent.Build</c> so taps on a pickup never throw.
/// </summary>
public static class PickupContent
{
    /// <summary>Scale of a pickup lying in the lane (on a peg it is <see cref="PegfallUpgradePickup.PegScale"/>).</summary>
    public const float LaneScale = 5f;

    /// <summary>Order of the token among the board's sprites: above pegs and their glow, below the hand.</summary>
    public const int TokenOrder = 15;

    /// <summary>Designer weights by kind: the bullet-changing upgrades a little more often than the copies.</summary>
    public static int WeightOf(PegfallUpgradeData data) => data is TwoXBulletsUpgradeData or ThreeXBulletsUpgradeData ? 2 : 3;

    /// <summary>
    /// Builds the manager under <paramref name="parent"/> with a template for each upgrade of the
    /// "PegfallUpgradeDatabase" asset (the five kinds with their designer values when the asset is absent).
    /// <paramref name="board"/> is the board whose pegs the pickups land on.
    /// </summary>
    public static PegfallUpgradeManager Build(Transform parent, BoardObjects board)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(board);
        var physics = EngineContext.Current.Physics;
        // Pickups are found by pointer queries only: nothing bumps into them.
        for (var layer = 0; layer < 32; layer++)
            physics.SetLayerCollision(PickupLayers.Pickup, layer, false);

        var upgrades = LoadUpgrades();
        var go = GameObject.CreateChild("PegfallUpgradeManager", parent);
        go.SetActive(false);
        var manager = go.AddComponent<PegfallUpgradeManager>();
        manager._availablePrefabs = upgrades.Select(u => new WeightedUpgrade(CreatePickupTemplate(u), WeightOf(u))).ToList();
        go.SetActive(true);
        return manager;
    }

    /// <summary>A pickup template carrying <paramref name="data"/>: token, shadow, pointer collider, sorting by height.</summary>
    public static PegfallUpgradePickup CreatePickupTemplate(PegfallUpgradeData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var go = GameObject.CreateTemplate($"Upgrade {KindName(data)}");
        go.Tag = PegfallUpgradePickup.UpgradeTag;
        go.Layer = PickupLayers.Pickup;
        go.Transform.LocalScale = new Vector3(LaneScale);

        // In the lane it sorts by height with the zombies; the group goes once it lands on a peg.
        var group = go.AddComponent<SortingGroup>();
        group.SortingLayerId = GameLayers.Lane;
        go.AddComponent<SortingGroupByY>();

        var token = go.AddComponent<SpriteRenderer>();
        token.Sprite = PickupArt.TokenFor(data);
        token.SortingLayerId = GameLayers.Board;
        token.SortingOrder = TokenOrder;

        var shadow = GameObject.CreateChild("Shadow", go.Transform);
        shadow.Transform.LocalPosition = new Vector3(0f, -PickupArt.TokenSize * 0.42f, 0.05f);
        var shadowRenderer = shadow.AddComponent<SpriteRenderer>();
        shadowRenderer.Sprite = PickupArt.Shadow;
        shadowRenderer.SortingLayerId = GameLayers.Board;
        shadowRenderer.SortingOrder = TokenOrder - 1;

        var collider = go.AddComponent<CircleCollider>();
        // A little larger than the token, so a fingertip finds it.
        collider.Radius = PickupArt.TokenSize * 0.6f;
        collider.IsTrigger = true;

        var pickup = go.AddComponent<PegfallUpgradePickup>();
        pickup._data = data;
        pickup._shadow = shadow.Transform;
        return pickup;
    }

    private static string KindName(PegfallUpgradeData data) => data switch
    {
        PenetrateBulletUpgradeData => "Penetrate",
        ExplosiveBulletUpgradeData => "Explosive",
        ElectricBulletUpgradeData => "Electric",
        TwoXBulletsUpgradeData => "2x",
        ThreeXBulletsUpgradeData => "3x",
        _ => data.GetType().Name,
    };

    private static List<PegfallUpgradeData> LoadUpgrades()
    {
        var database = Configs.Store.Get<PegfallUpgradeDatabase>();
        if (database is { Upgrades.Count: > 0 })
            return database.Upgrades;
        return
        [
            new ElectricBulletUpgradeData { UpgradeName = "Electric Bullet", Cost = 150, Sprite = "bullet/electric", Bounces = 3 },
            new ExplosiveBulletUpgradeData { UpgradeName = "Explosive Bullet", Cost = 150, Sprite = "bullet/explosive", Radius = 2f },
            new PenetrateBulletUpgradeData { UpgradeName = "Penetrate Bullet", Cost = 120, PenetrateSprite = "bullet/penetrate" },
            new TwoXBulletsUpgradeData { UpgradeName = "2x Bullets", Cost = 100 },
            new ThreeXBulletsUpgradeData { UpgradeName = "3x Bullets", Cost = 140, SpreadAngle = 15f },
        ];
    }
}
