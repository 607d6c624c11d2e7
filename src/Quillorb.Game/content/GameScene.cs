using System.Numerics;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Rendering;
using Quillorb.Engine.Scenes;
using Quillorb.Engine.UI;
using Quillorb.Gameplay.Pegfall;

/// <summary>
/// Build scene 4: the game scene. The camera frames the whole portrait field — the combat lane above y 10,
/// the board below — and each part of the battle is built by its own content builder under one root.
/// </summary>
public static class GameScene
{
    /// <summary>The battle view: x about −6..6, y about −7.5..18.</summary>
    public static readonly Vector3 CameraPosition = new(0f, 5.25f, -10f);
    public const float CameraSize = 12.75f;

    /// <summary>
    /// The highest a damage number may rise in the battle view: half a popup's height under the HUD's lower edge,
    /// so the lane's numbers stay in the lane.
    /// </summary>
    public static float PopupCeilingY =>
        CameraPosition.Y + CameraSize - HudTemplates.HudDepth / CanvasScaler.DefaultReference.Y * 2f * CameraSize - 0.35f;

    public static void Build(Scene scene)
    {
        BuildCamera();
        var root = new GameObject("Battle").Transform;
        var board = BoardContent.Build(root);
        var lane = LaneContent.Build(root);
        var conveyor = ConveyorContent.Build(root, lane.HeroAmmoPoint);
        board.ConnectConveyor(conveyor);
        var hand = HandContent.Build(root, board.BulletFactory, lane.Banner, PickupLayers.PickupMask);
        var hero = HeroContent.Build(root, conveyor);
        PickupContent.Build(root, board);
        var shop = ShopContent.Build(root, hero);
        ZombieContent.BuildAttackPoints(root);
        var waves = WavesContent.Build(root, ZombieContent.BuildFactory(root));
        var controller = BuildController(root, board, lane, conveyor, hand, hero, shop, waves);
        var overlay = WavesContent.BuildDebugHud(root, controller, conveyor);
        // The dissolve test crystal of the D and F keys, in the lane's sky above the manhole; seen only with the F1 overlay.
        DissolveContent.Build(s_dissolveTestPosition, root, overlay);
    }

    private static readonly Vector3 s_dissolveTestPosition = new(4.6f, 14.6f, 0f);

    private static void BuildCamera()
    {
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = CameraSize;
        camera.BackgroundColor = SceneArt.Navy;
        cameraObject.Transform.LocalPosition = CameraPosition;
        // Added last so it takes the battle view above as its default.
        cameraObject.AddComponent<CameraController>();
    }

    private static GameController BuildController(Transform root, BoardObjects board, LaneObjects lane, ConveyorController conveyor, InputHandler hand,
        HeroController hero, SkillShopManager shop, EnemyWaveManager waves)
    {
        // Wired while inactive so its created hook sees every reference.
        var go = GameObject.CreateChild("GameController", root);
        go.SetActive(false);
        var controller = go.AddComponent<GameController>();
        controller._input = hand;
        controller._conveyor = conveyor;
        controller._top = lane.Top;
        controller._hero = hero;
        controller._shop = shop;
        controller._waveMgr = waves;
        controller._pegfallBuilder = board.PegfallBuilder;
        controller._biomContainer = lane.BiomeContainer;
        controller.BgRenderer = board.BgRenderer;
        go.SetActive(true);
        return controller;
    }
}
