using System.Numerics;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Rendering;
using Quillorb.Engine.UI;
using static UiKit;

/// <summary>
/// The screen templates, built by code as a designer would lay them out on a 1080 × 1920 canvas.
/// Each template is saved active, so a screen's creation hook has run before the service calls Init.
/// </summary>
public static class ScreenTemplates
{
    public static GameUI Game() => HudTemplates.Game();

    public static CoinsBarUI CoinsBar() => HudTemplates.CoinsBar();

    public static GemsBarUI GemsBar() => HudTemplates.GemsBar();

    public static LevelBarUI LevelBar() => HudTemplates.LevelBar();

    public static SettingsPanelUI SettingsPanel() => SettingsTemplates.SettingsPanel();

    public static MainMenuUI MainMenu()
    {
        var (root, screen) = Screen<MainMenuUI>("MainMenuUI");
        var top = Panel("ContentTop", root.Transform, Top, new Vector2(0f, -230f), new Vector2(820f, 240f));
        Text("Title", top.Transform, "QUILLORB", 84f, Center, new Vector2(0f, 40f), new Vector2(780f, 110f));
        var level = Text("LevelName", top.Transform, string.Empty, 52f, Center, new Vector2(0f, -60f), new Vector2(780f, 70f));
        var bottom = Rect("ContentBottom", root.Transform, Bottom, new Vector2(0f, 220f), new Vector2(620f, 190f));
        var start = Button("StartButton", bottom, "START", UiArt.PrimaryButton, Center, Vector2.Zero, new Vector2(600f, 180f), 80f);
        screen.Bind(start, level);
        ScreenViews.MainMenu(root);
        return screen;
    }

    public static SettingsUI Settings() => SettingsTemplates.Settings();

    public static WinUI Win() => HudTemplates.Win();

    public static LooseUI Loose() => HudTemplates.Loose();

    public static ReviveUI Revive() => HudTemplates.Revive();

    public static SkillShopUI SkillShop() => ShopTemplates.SkillShop();

    public static TutorialUI Tutorial()
    {
        var (root, screen) = Screen<TutorialUI>("TutorialUI");
        var blocker = Backdrop(root.Transform);
        blocker.Color = UiArt.Backdrop.WithAlpha(0.3f);
        string[] hints =
        [
            "TAP THE BOARD TO THROW YOUR BULLETS",
            "SPEND COINS ON A SKILL FOR YOUR HERO",
            "BEATEN ZOMBIES DROP BOOSTS ONTO THE PEGS",
            "DRAG A BOOST ONTO A PEG",
        ];
        var views = new GameObject[hints.Length];
        for (var i = 0; i < hints.Length; i++)
        {
            var view = Panel("Step" + i, root.Transform, Center, new Vector2(0f, 380f), new Vector2(900f, 260f));
            var hint = Text("Hint", view.Transform, hints[i], 60f, Center, Vector2.Zero, new Vector2(820f, 220f));
            hint.Wrap = true;
            view.RaycastTarget = false;
            views[i] = view.GameObject;
        }
        var tap = Text("TapToContinue", root.Transform, "TAP TO CONTINUE", 56f, Center, new Vector2(0f, 200f), new Vector2(800f, 80f));
        screen.Bind(tap.GameObject, blocker.GameObject, views);
        ScreenViews.Tutorial(root);
        return screen;
    }
}
