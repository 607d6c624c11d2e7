using System.Numerics;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Rendering;
using Quillorb.Engine.UI;
using static UiKit;

/// <summary>The main menu between levels, laid out on the 1080 × 1920 canvas.</summary>
public static class MenuTemplates
{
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
}
