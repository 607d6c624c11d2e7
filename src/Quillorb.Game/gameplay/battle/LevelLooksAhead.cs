using Quillorb.Engine.Hosting;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Rendering;

namespace Quillorb.Gameplay.Pegfall;

/// <summary>
/// Asks, at a level's start, for what its play draws only later in a look the asks of its objects cannot
/// see: the bullet sprites an upgrade swaps onto a board bullet or lays on a hero shot (with their masks:
/// board bullets dissolve, hero shots are outlined), the texts the camera's zoom into battle and the
/// zones' pulses show at sizes of their own, and the shop's header growing in.
/// </summary>
internal static class LevelLooksAhead
{
    internal static void Ask()
    {
        var render = EngineContext.Current.Render;
        foreach (var sprite in BulletSprites.All())
        {
            render.PrepareSprite(sprite, withMasks: true);
            render.PrepareTexture(sprite.Texture, withMasks: true);
        }
        // Scenes without the screens (a bare board in tests) have no shop.
        if (UIService.Instance?.Get<SkillShopUI>() is { } shop && shop)
            shop.PrepareHeaderAhead();
        if (ZoomRange() is not var (closest, widest))
            return;
        if (PauseBannerController.Instance is { } banner && banner)
        {
            foreach (var caption in banner.GetComponentsInChildren<TextRenderer>(includeInactive: true))
                render.PrepareText(caption, caption.Text, 1f, 1f, closest, widest);
        }
        // Once a level, while it is built: a list of its few zones is no garbage in play.
        foreach (var zone in GameObject.FindObjectsOfType<MultiplierZone>(includeInactive: true))
        {
            if (zone._multiplierText is { } label && label)
                render.PrepareText(label, label.Text, MultiplierZone.BaseScale, MultiplierZone.PeakScale, closest, widest);
        }
    }

    // From the menu's close view to the battle view: the sizes the main camera passes through.
    private static (float Closest, float Widest)? ZoomRange()
    {
        if (Camera.Main?.GameObject.GetComponent<CameraController>() is not { } camera || !(camera.DefaultSize > 0f))
            return null;
        var menu = Configs.Get<GameConfig>().CameraMenuZoom;
        return (MathF.Min(menu, camera.DefaultSize), MathF.Max(menu, camera.DefaultSize));
    }
}
