using System.Numerics;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Rendering;
using Quillorb.Engine.UI;
using static UiKit;

/// <summary>The first-level tutorial screen, laid out on the 1080 × 1920 canvas.</summary>
public static class TutorialTemplates
{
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
