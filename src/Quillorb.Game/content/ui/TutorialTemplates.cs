using System.Numerics;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Rendering;
using Quillorb.Engine.UI;
using static UiKit;

/// <summary>The first-level tutorial screen, laid out on the 1080 × 1920 canvas.</summary>
public static class TutorialTemplates
{
    /// <summary>Each step's card: its title, its line and where it sits (clear of where the finger points).</summary>
    public static readonly (string Title, string Line, Vector2 Position)[] Steps =
    [
        ("Tap to throw!", "Tap the board to drop your bullets through the pegs.", new Vector2(0f, -140f)),
        ("Pick an upgrade", "Spend your coins to make your hero stronger.", new Vector2(0f, -700f)), // clear of the shop's SKIP
        ("Boosts incoming!", "Beaten zombies leave boosts on the board. Grab them!", new Vector2(0f, 40f)),
        ("Drag it onto a peg", "Drop the boost on a peg to power up your bullets.", new Vector2(0f, 560f)),
    ];

    public const string TapText = "Tap to continue";

    // The fingertip in the finger picture, as a fraction from its lower left corner.
    private static readonly Vector2 s_fingertipPivot = new(91f / 200f, 1f - 8f / 260f);

    public static TutorialUI Tutorial()
    {
        var (root, screen) = Screen<TutorialUI>("TutorialUI");

        var shadowRt = Stretch((RectTransform)GameObject.CreateUi("Shadow", root.Transform).Transform);
        var shadow = shadowRt.GameObject.AddComponent<Image>();
        shadow.Sprite = MenuArt.Shade;
        shadow.Color = Color.White.WithAlpha(0f);
        // The tap that closes a step may go on to the board beneath.
        shadow.RaycastTarget = false;

        var views = new GameObject[Steps.Length];
        for (var i = 0; i < Steps.Length; i++)
            views[i] = StepCard(root.Transform, i);

        var fingerRt = Rect("Finger", root.Transform, Center, Vector2.Zero, new Vector2(200f, 260f));
        fingerRt.Pivot = s_fingertipPivot;
        fingerRt.AnchoredPosition = Vector2.Zero;
        var finger = fingerRt.GameObject.AddComponent<Image>();
        finger.Sprite = MenuArt.Finger;
        finger.RaycastTarget = false;

        var tap = Text("TapToContinue", root.Transform, TapText, 60f, Center, new Vector2(0f, -872f), new Vector2(800f, 90f));
        tap.Alpha = 0f;

        // Invisible, but it catches every tap while a step is locked.
        var blocker = Stretch((RectTransform)GameObject.CreateUi("Blocker", root.Transform).Transform).GameObject.AddComponent<Image>();
        blocker.Color = Color.White.WithAlpha(0f);

        screen.Bind(fingerRt, tap, shadow, blocker.GameObject, views);
        // The prompt fades fully in and out, so it reads clearly over the shade.
        screen.ConfigureTapPulse(1f);
        ScreenViews.Tutorial(root);
        return screen;
    }

    private static GameObject StepCard(Transform parent, int index)
    {
        var (title, line, position) = Steps[index];
        var card = Panel("Step" + index, parent, Center, position, new Vector2(880f, 270f));
        card.RaycastTarget = false;
        var tagRt = Rect("Tag", card.Transform, Top, new Vector2(0f, 44f), new Vector2(560f, 100f));
        var tag = tagRt.GameObject.AddComponent<Image>();
        tag.Sprite = MenuArt.Tag;
        tag.Type = ImageType.Sliced;
        tag.Color = UiArt.PrimaryColor;
        tag.RaycastTarget = false;
        Text("Title", tagRt, title, 58f, Center, new Vector2(0f, 2f), new Vector2(540f, 90f));
        var body = Text("Line", card.Transform, line, 48f, Center, new Vector2(0f, -30f), new Vector2(800f, 160f));
        body.Wrap = true;
        return card.GameObject;
    }
}
