using Quillorb.Engine.Objects;
using Quillorb.Engine.Rendering;
using Quillorb.Engine.Scenes;
using Quillorb.Engine.UI;

/// <summary>Build scene 3: the screen service with its canvas template, UI camera and screen list.</summary>
public static class UiScene
{
    /// <summary>
    /// Bottom to top (canvas sorting orders 0 to 11): the HUD under everything; the popups; the bars above
    /// the popups, because the menu and the revive offer show the gem bar as part of them and the shop
    /// blinks the coin bar; the settings popup above all that, with its button over it so the button can
    /// close it again; the tutorial on top.
    /// </summary>
    public static BaseCanvasUI[] Content() =>
    [
        ScreenTemplates.Game(),
        ScreenTemplates.MainMenu(),
        ScreenTemplates.SkillShop(),
        ScreenTemplates.Win(),
        ScreenTemplates.Loose(),
        ScreenTemplates.Revive(),
        ScreenTemplates.CoinsBar(),
        ScreenTemplates.GemsBar(),
        ScreenTemplates.LevelBar(),
        ScreenTemplates.Settings(),
        ScreenTemplates.SettingsPanel(),
        ScreenTemplates.Tutorial(),
    ];

    public static void Build(Scene scene) => CreateService(Content());

    /// <summary>Creates the service over the given screen templates; it builds the screens at once.</summary>
    public static UIService CreateService(BaseCanvasUI[] content)
    {
        var canvasTemplate = GameObject.CreateTemplate("Canvas", rect: true);
        var canvas = canvasTemplate.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceOverlay;
        canvasTemplate.AddComponent<CanvasScaler>().ReferenceResolution = CanvasScaler.DefaultReference;

        // Kept only as the screens' reference camera: overlay canvases draw without it, and an enabled
        // second camera would draw the world twice.
        var cameraObject = new GameObject("UICamera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.Enabled = false;

        var serviceObject = new GameObject("UIService");
        serviceObject.SetActive(false);
        var service = serviceObject.AddComponent<UIService>();
        service.Configure(canvas, camera, content);
        serviceObject.SetActive(true);
        return service;
    }
}
