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
    public static GameUI Game()
    {
        var (root, screen) = Screen<GameUI>("GameUI");
        var counter = Text("WaveCounter", root.Transform, string.Empty, 52f, Top, new Vector2(0f, -190f), new Vector2(640f, 70f));
        var bar = Rect("WaveBar", root.Transform, Top, new Vector2(0f, -260f), new Vector2(640f, 44f));
        var back = bar.GameObject.AddComponent<Image>();
        back.Sprite = UiArt.Pill;
        back.Type = ImageType.Sliced;
        back.RaycastTarget = false;
        var area = Stretch((RectTransform)GameObject.CreateUi("Fill Area", bar).Transform);
        area.SizeDelta = new Vector2(-16f, -16f);
        var fill = Stretch((RectTransform)GameObject.CreateUi("Fill", area).Transform);
        var fillImage = fill.GameObject.AddComponent<Image>();
        fillImage.Color = UiArt.PrimaryColor;
        fillImage.RaycastTarget = false;
        var slider = bar.GameObject.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.Interactable = false;
        slider.MinValue = 0f;
        slider.MaxValue = 1f;
        slider.Value = 0f;
        screen.Bind(slider, counter);
        return screen;
    }

    public static CoinsBarUI CoinsBar()
    {
        var (root, screen) = Screen<CoinsBarUI>("CoinsBarUI");
        var label = Counter("Coins", root.Transform, UiArt.Coin, TopLeft, new Vector2(36f, -50f), 330f);
        label.Color = Color.Lerp(UiArt.CoinColor, Color.White, 0.35f);
        screen.Bind(label);
        ScreenViews.CoinsBar(root);
        return screen;
    }

    public static GemsBarUI GemsBar()
    {
        var (root, screen) = Screen<GemsBarUI>("GemsBarUI");
        var label = Counter("Gems", root.Transform, UiArt.Gem, TopLeft, new Vector2(390f, -50f), 330f);
        label.Color = Color.Lerp(UiArt.GemColor, Color.White, 0.55f);
        screen.Bind(label);
        ScreenViews.GemsBar(root);
        return screen;
    }

    public static LevelBarUI LevelBar()
    {
        var (root, screen) = Screen<LevelBarUI>("LevelBarUI");
        var label = Counter("Level", root.Transform, null, Top, new Vector2(0f, -170f), 200f);
        screen.Bind(label);
        ScreenViews.LevelBar(root);
        return screen;
    }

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

    public static WinUI Win()
    {
        var (root, screen) = Screen<WinUI>("WinUI");
        Backdrop(root.Transform);
        var panel = Panel("Panel", root.Transform, Center, Vector2.Zero, new Vector2(860f, 900f)).Transform;
        Text("Title", panel, "VICTORY!", 104f, Top, new Vector2(0f, -60f), new Vector2(800f, 140f));
        var chapter = Text("ChapterCompleted", panel, string.Empty, 52f, Top, new Vector2(0f, -220f), new Vector2(800f, 80f));
        var reward = RewardRow(panel, new Vector2(0f, 20f));
        var next = Button("ContinueButton", panel, "CONTINUE", UiArt.PrimaryButton, Bottom, new Vector2(0f, 70f), new Vector2(560f, 170f), 68f);
        screen.Bind(chapter, reward, next);
        ScreenViews.Win(root);
        return screen;
    }

    public static LooseUI Loose()
    {
        var (root, screen) = Screen<LooseUI>("LooseUI");
        Backdrop(root.Transform);
        var panel = Panel("Panel", root.Transform, Center, Vector2.Zero, new Vector2(860f, 820f)).Transform;
        Text("Title", panel, "DEFEAT", 104f, Top, new Vector2(0f, -60f), new Vector2(800f, 140f));
        var reward = RewardRow(panel, new Vector2(0f, 40f));
        var next = Button("ContinueButton", panel, "CONTINUE", UiArt.PrimaryButton, Bottom, new Vector2(0f, 70f), new Vector2(560f, 170f), 68f);
        screen.Bind(reward, next);
        ScreenViews.Loose(root);
        return screen;
    }

    public static ReviveUI Revive()
    {
        var (root, screen) = Screen<ReviveUI>("ReviveUI");
        Backdrop(root.Transform);
        var panel = Panel("Panel", root.Transform, Center, Vector2.Zero, new Vector2(860f, 1040f)).Transform;
        Text("Title", panel, "SECOND CHANCE?", 84f, Top, new Vector2(0f, -60f), new Vector2(800f, 120f));

        var ring = Rect("Countdown", panel, Center, new Vector2(0f, 110f), new Vector2(300f, 300f));
        var ringBack = ring.GameObject.AddComponent<Image>();
        ringBack.Sprite = UiArt.Disc;
        ringBack.Color = Color.FromHex("#161D36");
        ringBack.RaycastTarget = false;
        var fill = Stretch((RectTransform)GameObject.CreateUi("Fill", ring).Transform);
        var progress = fill.GameObject.AddComponent<Image>();
        progress.Sprite = UiArt.Disc;
        progress.Color = UiArt.GemColor;
        progress.Type = ImageType.Filled;
        progress.FillMethod = FillMethod.Radial360;
        progress.FillOrigin = 2;
        progress.RaycastTarget = false;
        var inner = Rect("Inner", ring, Center, Vector2.Zero, new Vector2(220f, 220f));
        var innerImage = inner.GameObject.AddComponent<Image>();
        innerImage.Sprite = UiArt.Disc;
        innerImage.Color = UiArt.PanelColor;
        innerImage.RaycastTarget = false;
        // The authored text is the offer's length in seconds.
        var seconds = Text("Seconds", ring, "10", 110f, Center, Vector2.Zero, new Vector2(220f, 140f));

        var buy = Button("BuyButton", panel, string.Empty, UiArt.PrimaryButton, Bottom, new Vector2(0f, 230f), new Vector2(600f, 170f));
        Text("Caption", buy.Transform, "REVIVE", 64f, Center, new Vector2(-90f, 4f), new Vector2(300f, 100f));
        Icon("Gem", buy.Transform, UiArt.Gem, Center, new Vector2(100f, 4f), 80f);
        var price = Text("Price", buy.Transform, string.Empty, 60f, Center, new Vector2(200f, 4f), new Vector2(140f, 100f));
        var close = Button("CloseButton", panel, "NO THANKS", UiArt.SecondaryButton, Bottom, new Vector2(0f, 60f), new Vector2(460f, 130f), 52f);
        screen.Bind(price, seconds, buy, close, progress);
        ScreenViews.Revive(root);
        return screen;
    }

    public static SkillShopUI SkillShop()
    {
        var (root, screen) = Screen<SkillShopUI>("SkillShopUI");
        Backdrop(root.Transform);
        Text("Title", root.Transform, "CHOOSE A SKILL", 88f, Center, new Vector2(0f, 480f), new Vector2(900f, 120f));
        var cards = new SkillCardUI[3];
        for (var i = 0; i < 3; i++)
            cards[i] = Card(root.Transform, "Card" + (i + 1), new Vector2((i - 1) * 345f, 60f));
        var skip = Button("SkipButton", root.Transform, "SKIP", UiArt.SecondaryButton, Center, new Vector2(0f, -380f), new Vector2(420f, 140f), 60f);
        screen.Bind(cards[0], cards[1], cards[2], skip);
        ScreenViews.SkillShop(root);
        return screen;
    }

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

    private static Label RewardRow(Transform panel, Vector2 position)
    {
        var row = Rect("Reward", panel, Center, position, new Vector2(420f, 130f));
        var pill = row.GameObject.AddComponent<Image>();
        pill.Sprite = UiArt.Pill;
        pill.Type = ImageType.Sliced;
        pill.RaycastTarget = false;
        Icon("Gem", row, UiArt.Gem, new Vector2(0f, 0.5f), new Vector2(24f, 0f), 100f);
        return Text("RewardLabel", row, string.Empty, 72f, Center, new Vector2(50f, 0f), new Vector2(260f, 110f));
    }

    private static SkillCardUI Card(Transform parent, string name, Vector2 position)
    {
        var button = Button(name, parent, string.Empty, UiArt.Panel, Center, position, new Vector2(320f, 520f));
        var t = button.Transform;
        var title = Text("Title", t, string.Empty, 46f, Top, new Vector2(0f, -40f), new Vector2(290f, 130f));
        title.Wrap = true;
        var power = Text("Power", t, string.Empty, 64f, Center, new Vector2(0f, 20f), new Vector2(290f, 100f));
        var pricePlate = Rect("PricePlate", t, Bottom, new Vector2(0f, 30f), new Vector2(270f, 100f));
        var plate = pricePlate.GameObject.AddComponent<Image>();
        plate.Sprite = UiArt.PrimaryButton;
        plate.Type = ImageType.Sliced;
        plate.RaycastTarget = false;
        Icon("Coin", pricePlate, UiArt.Coin, new Vector2(0f, 0.5f), new Vector2(14f, 4f), 70f);
        var price = Text("Price", pricePlate, string.Empty, 54f, Center, new Vector2(36f, 4f), new Vector2(180f, 90f));
        var card = button.GameObject.AddComponent<SkillCardUI>();
        card.Bind(title, power, price, button);
        return card;
    }
}
