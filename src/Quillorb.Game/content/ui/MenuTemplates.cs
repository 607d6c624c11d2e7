using System.Numerics;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Rendering;
using Quillorb.Engine.Tweening;
using Quillorb.Engine.UI;
using static UiKit;

/// <summary>The main menu between levels, laid out on the 1080 × 1920 canvas.</summary>
public static class MenuTemplates
{
    /// <summary>Where the hero waits while the menu shows: the middle of the menu camera's view, on the lane's ground.</summary>
    public static readonly Vector3 HeroWalkingPosition = new(-2f, 10f, 0f);

    /// <summary>Acts per round of levels; the act slider's maximum is one less.</summary>
    public const int Acts = 5;

    public const float TrackWidth = 660f;

    // The top panel hangs from the top edge; its local y is the canvas's half height minus the gap.
    private const float TopGap = 190f;
    private const float TopHeight = 480f;
    private const float BottomGap = 60f;
    private const float BottomHeight = 400f;

    /// <summary>The marker's local x on the track for each act, evenly from end to end.</summary>
    public static float[] HandlePositions()
    {
        var xs = new float[Acts];
        for (var i = 0; i < Acts; i++)
            xs[i] = -TrackWidth / 2f + TrackWidth * i / (Acts - 1);
        return xs;
    }

    public static MainMenuUI MainMenu()
    {
        var (root, screen) = Screen<MainMenuUI>("MainMenuUI");

        var top = Rect("ContentTop", root.Transform, Top, new Vector2(0f, -TopGap), new Vector2(940f, TopHeight));
        var topBack = Stretch((RectTransform)GameObject.CreateUi("Back", top).Transform).GameObject.AddComponent<Image>();
        topBack.Sprite = UiArt.Panel;
        topBack.Type = ImageType.Sliced;
        Text("NextUp", top, "NEXT UP", 40f, Top, new Vector2(0f, -26f), new Vector2(400f, 56f)).Color = Color.FromHex("#B9C3DE");

        var lineRect = Rect("LevelLine", top, Top, new Vector2(0f, -78f), new Vector2(700f, 190f));
        var line = lineRect.GameObject.AddComponent<Image>();
        line.Sprite = MenuArt.Ribbon;
        line.RaycastTarget = false;
        var name = Text("LevelName", lineRect, string.Empty, 76f, Center, new Vector2(0f, 22f), new Vector2(560f, 110f));

        var left = ArrowButton("LeftButton", top, MenuArt.ArrowLeft, new Vector2(-400f, -176f));
        var right = ArrowButton("RightButton", top, MenuArt.ArrowRight, new Vector2(400f, -176f));

        var (progress, handle) = ActProgress(top);
        var actText = Text("ActText", top, string.Empty, 56f, Top, new Vector2(0f, -380f), new Vector2(600f, 76f));

        var bottom = Rect("ContentBottom", root.Transform, Bottom, new Vector2(0f, BottomGap), new Vector2(760f, BottomHeight));
        var start = Button("StartButton", bottom, "START", UiArt.PrimaryButton, Top, Vector2.Zero, new Vector2(640f, 220f), 104f);
        var battle = Button("BattleButton", bottom, string.Empty, UiArt.SecondaryButton, Bottom, new Vector2(0f, 10f), new Vector2(460f, 140f));
        var icon = Icon("BattleIcon", battle.Transform, MenuArt.Swords, Center, new Vector2(-140f, 4f), 96f);
        Text("Caption", battle.Transform, "BATTLE", 62f, Center, new Vector2(50f, 4f), new Vector2(300f, 100f));

        screen.Bind(left, right, start, battle, top, bottom, icon, name, line, progress, actText, handle, HandlePositions());
        // Out of view: the top panel just above the canvas, the bottom one well below the screen's edge
        // (a world y, so it stays out on taller windows too).
        screen.Configure(
            topPositionOutY: CanvasScaler.DefaultReference.Y / 2f + TopHeight + 60f,
            bottomPositionOutY: -900f,
            heroWalkingPosition: HeroWalkingPosition,
            hideEase: Ease.InBack,
            levelColor: UiArt.PrimaryColor);
        ScreenViews.MainMenu(root);
        return screen;
    }

    private static BaseButtonUI ArrowButton(string name, Transform parent, Sprite arrow, Vector2 position)
    {
        var button = Button(name, parent, string.Empty, UiArt.SecondaryButton, Top, position, new Vector2(104f, 104f));
        Icon("Icon", button.Transform, arrow, Center, new Vector2(0f, 4f), 64f);
        return button;
    }

    // The act track: a dark groove, a green fill up to the coming act, one stud per act and the gold marker.
    private static (Slider Slider, Transform Handle) ActProgress(Transform top)
    {
        var bar = Rect("ActProgress", top, Top, new Vector2(0f, -290f), new Vector2(TrackWidth + 60f, 50f));
        var track = bar.GameObject.AddComponent<Image>();
        track.Sprite = MenuArt.Track;
        track.Type = ImageType.Sliced;
        track.RaycastTarget = false;

        var area = Rect("Fill Area", bar, Center, Vector2.Zero, new Vector2(TrackWidth, 22f));
        var fill = Stretch((RectTransform)GameObject.CreateUi("Fill", area).Transform);
        var fillImage = fill.GameObject.AddComponent<Image>();
        fillImage.Color = UiArt.PrimaryColor;
        fillImage.RaycastTarget = false;

        foreach (var x in HandlePositions())
            Icon("Act", bar, MenuArt.ActNode, Center, new Vector2(x, 0f), 46f);

        var handle = Rect("Handle", bar, Center, new Vector2(HandlePositions()[0], 0f), new Vector2(112f, 140f));
        // The pin's point sits on the track.
        handle.Pivot = new Vector2(0.5f, 0.04f);
        handle.AnchoredPosition = new Vector2(HandlePositions()[0], 0f);
        var pin = handle.GameObject.AddComponent<Image>();
        pin.Sprite = MenuArt.Handle;
        pin.RaycastTarget = false;

        var slider = bar.GameObject.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.Interactable = false;
        slider.MinValue = 0f;
        slider.MaxValue = Acts - 1;
        slider.WholeNumbers = true;
        slider.Value = 0f;
        return (slider, handle);
    }
}
