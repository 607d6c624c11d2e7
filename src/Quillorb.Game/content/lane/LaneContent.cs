using System.Numerics;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Rendering;

/// <summary>
/// Builds the combat lane above the board (y 10 and up): the container the level's biome goes into, the
/// hero's ammo point, the manhole, the pause controller and the pause banner.
/// </summary>
public static class LaneContent
{
    public const float LaneBottomY = 10f;
    public const float LaneTopY = 18.5f;
    public const float LaneWidth = 12.4f;
    public static readonly Vector3 HeroAmmoPointPosition = new(-4.5f, 11.5f, 0f);
    public static readonly Vector3 ManholePosition = new(2.5f, 10.6f, 0f);
    /// <summary>In the lane's sky, clear of the HUD above and the characters' heads below.</summary>
    public const float BannerShowY = 13.6f;

    public static LaneObjects Build(Transform parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var lane = GameObject.CreateChild("Lane", parent);
        lane.Transform.Position = new Vector3(0f, LaneBottomY, 0f);

        // The level's biome (sky, scenery, ground) is placed here; its art is drawn in world units.
        var biome = GameObject.CreateChild("BiomeContainer", parent);

        var ammo = GameObject.CreateChild("HeroAmmoPoint", parent);
        ammo.Transform.Position = HeroAmmoPointPosition;

        var manhole = GameObject.CreateChild("Manhole", parent);
        manhole.Tag = ManholeController.ManholeTag;
        manhole.Transform.Position = ManholePosition;
        AddSprite(manhole, LaneArt.Manhole(), GameLayers.Lane, 5);
        var manholeControllerObject = GameObject.CreateChild("ManholeController", parent);
        manholeControllerObject.SetActive(false);
        var manholeController = manholeControllerObject.AddComponent<ManholeController>();
        manholeController._manhole = manhole.Transform;
        manholeControllerObject.SetActive(true);

        var top = GameObject.CreateChild("TopGameplayController", parent).AddComponent<TopGameplayController>();

        var banner = BuildBanner(parent);
        return new LaneObjects(top, banner, manholeController, ammo.Transform, biome.Transform);
    }

    private static PauseBannerController BuildBanner(Transform parent)
    {
        var root = GameObject.CreateChild("PauseBanner", parent);
        root.SetActive(false);
        var body = GameObject.CreateChild("Background", root.Transform);
        body.Transform.LocalPosition = new Vector3(0f, 24f, 0f);
        AddSprite(body, LaneArt.BannerBody(), GameLayers.Foreground, 10);
        var icon = GameObject.CreateChild("PauseIcon", body.Transform);
        icon.Transform.LocalPosition = new Vector3(-2.25f, 0f, 0f);
        icon.Transform.LocalScale = Vector3.Zero;
        AddSprite(icon, LaneArt.Hourglass(), GameLayers.Foreground, 12);
        var caption = GameObject.CreateChild("Caption", body.Transform);
        // Sized and placed so the caption keeps clear of the hourglass on its left and inside the body on its right.
        caption.Transform.LocalPosition = new Vector3(0.7f, 0f, 0f);
        var text = caption.AddComponent<TextRenderer>();
        text.Text = "AIM & THROW";
        text.Size = 0.64f;
        text.Color = Color.FromHex("#F2E6C9");
        text.OutlineColor = Color.FromHex("#161C30");
        text.OutlineWidth = 0.06f;
        text.FontStyle = FontStyle.Bold;
        text.Alignment = TextAlignment.MiddleCenter;
        text.SortingLayerId = GameLayers.Foreground;
        text.SortingOrder = 12;
        var beside = caption.AddComponent<CaptionBesideIcon>();
        beside._icon = icon.Transform;
        beside._besideX = caption.Transform.LocalPosition.X;
        beside._aloneX = 0f;

        var banner = root.AddComponent<PauseBannerController>();
        banner._background = body.Transform;
        banner._pauseIcon = icon.Transform;
        banner._showY = BannerShowY;
        root.SetActive(true);
        return banner;
    }

    private static void AddSprite(GameObject go, Sprite sprite, int layer, int order)
    {
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.SortingLayerId = layer;
        renderer.SortingOrder = order;
    }
}
