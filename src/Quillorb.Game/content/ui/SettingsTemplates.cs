using System.Numerics;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Rendering;
using Quillorb.Engine.UI;
using static UiKit;

/// <summary>The settings button layer and the settings popup, laid out on the 1080 × 1920 canvas.</summary>
public static class SettingsTemplates
{
    public static SettingsPanelUI SettingsPanel()
    {
        var (root, screen) = Screen<SettingsPanelUI>("SettingsPanelUI");
        var button = IconButton("SettingsButton", root.Transform, UiArt.Gear, TopRight, new Vector2(-36f, -40f), 130f);
        screen.Bind(button);
        return screen;
    }

    public static SettingsUI Settings()
    {
        var (root, screen) = Screen<SettingsUI>("SettingsUI");
        var backdrop = Backdrop(root.Transform);
        // Laid from the top, so the panel can drop its exit row (hidden in the menu) and stay centred.
        var panel = Panel("Panel", root.Transform, Center, Vector2.Zero, new Vector2(840f, 1100f)).RectTransform;
        Text("Title", panel, "SETTINGS", 80f, Top, new Vector2(0f, -50f), new Vector2(640f, 110f));
        var close = Button("CloseButton", panel, "X", UiArt.DangerButton, TopRight, new Vector2(30f, 30f), new Vector2(120f, 120f), 60f);
        var sounds = SwitchRow(panel, "Sounds", "SOUND", SettingsArt.Speaker, -260f);
        var music = SwitchRow(panel, "Music", "MUSIC", SettingsArt.Note, -400f);
        var vibration = SwitchRow(panel, "Vibration", "VIBRATION", SettingsArt.Phone, -540f);
        var resume = Button("ContinueButton", panel, "CONTINUE", UiArt.PrimaryButton, Center, Vector2.Zero, new Vector2(560f, 160f), 64f);
        FromTop(resume.Transform, -720f);
        var exit = Button("ExitButton", panel, "EXIT LEVEL", UiArt.DangerButton, Center, Vector2.Zero, new Vector2(560f, 150f), 56f);
        FromTop(exit.Transform, -910f);
        root.AddComponent<PanelFitsRow>().Configure(panel, exit.GameObject, ExitRowHeight);
        screen.Bind(sounds, music, vibration, close, resume, exit);
        // Fades only: they run on unscaled time, and the popup opens with the game's time stopped.
        ScreenViews.FadeIn(backdrop.Transform, 0f, ScreenViews.BackdropFade);
        ScreenViews.FadeIn(panel, 0.05f, 0.25f);
        return screen;
    }

    /// <summary>How much shorter the panel is without its exit row: from the continue button's bottom to the exit button's.</summary>
    public const float ExitRowHeight = 185f;

    // Hangs a centred element from the panel's top edge, its middle at <paramref name="y"/> from that edge.
    private static void FromTop(Transform element, float y)
    {
        var rt = (RectTransform)element;
        rt.AnchorMin = Top;
        rt.AnchorMax = Top;
        rt.Pivot = Center;
        rt.AnchoredPosition = new Vector2(0f, y);
    }

    // One row: a dark plate with an icon and a caption at the left and the switch at the right.
    private static Toggle SwitchRow(Transform panel, string name, string caption, Sprite icon, float y)
    {
        var row = Rect(name + "Row", panel, Center, Vector2.Zero, new Vector2(720f, 120f));
        FromTop(row, y);
        var plate = row.GameObject.AddComponent<Image>();
        plate.Sprite = UiArt.Pill;
        plate.Type = ImageType.Sliced;
        plate.RaycastTarget = false;
        Icon("Icon", row, icon, new Vector2(0f, 0.5f), new Vector2(28f, 0f), 84f);
        Text("Caption", row, caption, 54f, new Vector2(0f, 0.5f), new Vector2(130f, 0f), new Vector2(380f, 90f), TextAlignment.MiddleLeft);

        var track = Rect(name + "Toggle", row, new Vector2(1f, 0.5f), new Vector2(-24f, 0f), new Vector2(180f, 100f));
        var off = track.GameObject.AddComponent<Image>();
        off.Sprite = SettingsArt.SwitchOff;
        off.PreserveAspect = true;
        var onFace = Stretch((RectTransform)GameObject.CreateUi("On", track).Transform);
        var on = onFace.GameObject.AddComponent<Image>();
        on.Sprite = SettingsArt.SwitchOn;
        on.PreserveAspect = true;
        on.RaycastTarget = false;
        var toggle = track.GameObject.AddComponent<Toggle>();
        toggle.TargetGraphic = off;
        toggle.Checkmark = on;
        return toggle;
    }
}
