using System.Numerics;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Rendering;
using Quillorb.Gameplay.Pegfall;

/// <summary>
/// Builds the throwing hand under a parent: the rig (rod, claw, lid, spawn point), the row of throw
/// icons and the <see cref="InputHandler"/> wired to them.
/// </summary>
public static class HandContent
{
    /// <summary>World y of the hand rig's parent, so the claw swings down to just above the peg grid.</summary>
    public const float RigY = -0.8f;

    /// <summary>The spawn point sits in the claw's cup, below the hand's origin.</summary>
    public const float SpawnLocalY = -1.75f;

    /// <summary>Where the icon row sits (centre) on the board.</summary>
    public static readonly Vector3 IconRowPosition = new(-4.1f, 5.05f, 0f);

    public const int IconCount = 5;
    public const float IconSpacing = 0.5f;

    /// <summary>How far the hand travels either side of the board's centre line.</summary>
    public const float HandReach = 4.1f;

    /// <summary>
    /// Builds the hand under <paramref name="parent"/>. <paramref name="factoryProvider"/> is the component that
    /// makes the bullets (an <see cref="IBulletFactory"/>); <paramref name="banner"/> is shown when a throw
    /// is offered with a banner.
    /// </summary>

    public static InputHandler Build(Transform parent, Component? factoryProvider, PauseBannerController? banner, int pickupLayerMask = 0)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var rig = GameObject.CreateChild("HandRig", parent);
        rig.Transform.Position = new Vector3(0f, RigY, 0f);

        var hand = GameObject.CreateChild("Hand", rig.Transform);
        hand.Transform.LocalPosition = new Vector3(0f, 12f, 0f);
        var rod = GameObject.CreateChild("Rod", hand.Transform);
        rod.Transform.LocalPosition = new Vector3(0f, -0.95f, 0f);
        AddSprite(rod, HandArt.Rod(), 18);
        var claw = GameObject.CreateChild("Claw", hand.Transform);
        claw.Transform.LocalPosition = new Vector3(0f, -1.6f, 0f);
        AddSprite(claw, HandArt.Claw(), 22);

        var lid = GameObject.CreateChild("Lid", hand.Transform);
        lid.Transform.LocalPosition = new Vector3(0f, -2.31f, 0f);
        AddSprite(lid, HandArt.Lid(), 19);

        var spawn = GameObject.CreateChild("SpawnPoint", hand.Transform);
        spawn.Transform.LocalPosition = new Vector3(0f, SpawnLocalY, 0f);
        hand.AddComponent<HandFade>();

        var icons = BuildIcons(parent);

        var handlerObject = GameObject.CreateChild("InputHandler", parent);
        handlerObject.SetActive(false);
        var handler = handlerObject.AddComponent<InputHandler>();
        handler._handRoot = hand.Transform;
        handler._lid = lid.Transform;
        handler._spawnPoint = spawn.Transform;
        handler._factoryProvider = factoryProvider;
        handler._pauseBannerController = banner;
        handler._pickupLayer = pickupLayerMask;
        handler._attemptIcons = icons;
        // The board's walls face in at x ±4.3: keep every bullet of a burst dropping over the grid.
        handler._minX = -HandReach;
        handler._maxX = HandReach;
        handlerObject.SetActive(true);
        return handler;
    }

    private static List<Transform> BuildIcons(Transform parent)
    {
        var row = GameObject.CreateChild("AttemptsUI", parent);
        row.Transform.Position = IconRowPosition;
        AddSprite(row, HandArt.IconTray(IconCount), 28);
        var sprite = HandArt.ThrowIcon();
        var icons = new List<Transform>(IconCount);
        for (var i = 0; i < IconCount; i++)
        {
            var icon = GameObject.CreateChild($"AttemptIcon{i}", row.Transform);
            icon.Transform.LocalPosition = new Vector3((i - (IconCount - 1) / 2f) * IconSpacing, 0f, 0f);
            icon.Transform.LocalScale = new Vector3(InputHandler.IconFullScale);
            AddSprite(icon, sprite, 30);
            icons.Add(icon.Transform);
        }
        return icons;
    }

    private static void AddSprite(GameObject go, Sprite sprite, int order)
    {
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.SortingLayerId = GameLayers.Board;
        renderer.SortingOrder = order;
    }
}
