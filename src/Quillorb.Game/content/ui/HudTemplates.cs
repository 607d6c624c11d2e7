/*
 * Builds the object trees of the in-game screens in code. Each public method gets a root and its
 * screen component, hangs plates, icons, labels and buttons under the root, passes the parts that
 * change during play to the screen's Bind and returns the screen. Win and Loose start from
 * Results, which builds their common body and calls BindShared before they add their own line and
 * call Bind. The bars and the revive offer also hand their root to ScreenViews once bound.
 * Positions are offsets from an anchor, with y negative going down from a top anchor, and later
 * siblings are drawn over earlier ones.
 */
using System.Numerics;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Rendering;
using Quillorb.Engine.UI;
using Quillorb.Gameplay;
using static UiKit;

/// <summary>
/// The templates of the bars, the HUD, the results popups and the revive offer, laid out on a 1080 × 1920
/// canvas. Each is saved active, so its creation hook has run before the service calls Init. Numbers are
/// bold and left-aligned after their icon, so a changing count never shifts its digits about.
/// </summary>
public static class HudTemplates
{
    /// <summary>
    /// The order is the layout of the kill counters, three to a row: the plain kinds on top and
    /// each one's boss in the same column below. Results also hands it to the popup next to the
    /// labels, index for index.
    /// </summary>
    private static readonly EnemyKind[] s_kinds =
        [EnemyKind.Normal, EnemyKind.Big, EnemyKind.Shooting, EnemyKind.NormalBoss, EnemyKind.BigBoss, EnemyKind.ShootingBoss];

    /// <summary>How far the HUD reaches down from the top edge, in canvas units: the wave plate's lower edge.</summary>
    public const float HudDepth = 44f + 124f;

    public static GameUI Game()
    {
        var (root, screen) = Screen<GameUI>("GameUI");
        // Between the coin bar and the settings button, clear of the lane's banner.
        var plate = Panel("WavePlate", root.Transform, Top, new Vector2(100f, -44f), new Vector2(520f, 124f));
        plate.RaycastTarget = false;
        // Counter and bar sit 40 right of the plate's middle, covering 100 to 500 of its 520
        // units; that keeps them clear of the skull, which takes 12 to 96.
        var counter = Text("WaveCounter", plate.Transform, string.Empty, 42f, Top, new Vector2(40f, -10f), new Vector2(400f, 52f));

        var bar = Rect("WaveBar", plate.Transform, Bottom, new Vector2(40f, 14f), new Vector2(400f, 48f));
        var back = bar.GameObject.AddComponent<Image>();
        back.Sprite = UiArt.Pill;
        back.Type = ImageType.Sliced;
        back.RaycastTarget = false;
        var area = Stretch((RectTransform)GameObject.CreateUi("Fill Area", bar).Transform);
        // On a stretched rectangle the size delta is added to the parent's size, so the groove for
        // the fill is 380 × 26 inside the 400 × 48 bar.
        area.SizeDelta = new Vector2(-20f, -22f);
        var fill = Stretch((RectTransform)GameObject.CreateUi("Fill", area).Transform);
        var fillImage = fill.GameObject.AddComponent<Image>();
        fillImage.Color = Color.FromHex("#FF6B4A");
        fillImage.RaycastTarget = false;
        // A slider used as a gauge: it is not interactable, so only code moves it, and with a
        // range of 0 to 1 its value is the filled fraction.
        var slider = bar.GameObject.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.Interactable = false;
        slider.MinValue = 0f;
        slider.MaxValue = 1f;
        slider.Value = 0f;
        Icon("Skull", plate.Transform, HudArt.Skull, new Vector2(0f, 0.5f), new Vector2(12f, 0f), 84f);
        screen.Bind(slider, counter);
        return screen;
    }

    public static CoinsBarUI CoinsBar()
    {
        var (root, screen) = Screen<CoinsBarUI>("CoinsBarUI");
        var label = CounterPlate("Coins", root.Transform, UiArt.Coin, TopLeft, new Vector2(36f, -50f), 330f);
        label.Color = Color.Lerp(UiArt.CoinColor, Color.White, 0.35f);
        screen.Bind(label);
        ScreenViews.CoinsBar(root);
        return screen;
    }

    public static GemsBarUI GemsBar()
    {
        var (root, screen) = Screen<GemsBarUI>("GemsBarUI");
        // Where the coin bar is: the gem bar stands in for it (menu, revive offer), clear of the HUD's wave plate.
        var label = CounterPlate("Gems", root.Transform, UiArt.Gem, TopLeft, new Vector2(36f, -50f), 330f);
        label.Color = Color.Lerp(UiArt.GemColor, Color.White, 0.55f);
        screen.Bind(label);
        ScreenViews.GemsBar(root);
        return screen;
    }

    public static LevelBarUI LevelBar()
    {
        var (root, screen) = Screen<LevelBarUI>("LevelBarUI");
        // Placed 170 below the top edge, just past HudDepth (168), so it clears the wave plate.
        var label = Counter("Level", root.Transform, null, Top, new Vector2(0f, -170f), 200f);
        screen.Bind(label);
        ScreenViews.LevelBar(root);
        return screen;
    }

    public static WinUI Win()
    {
        // Results has already bound the shared parts; only the chapter line is left to add. It
        // fills 250 to 330 below the panel's top, the gap kept free above the "ENEMIES DEFEATED"
        // row at 350.
        var (screen, panel) = Results<WinUI>("WinUI", "VICTORY!", UiArt.PrimaryButton, 1400f);
        var chapter = Text("ChapterCompleted", panel, string.Empty, 52f, Top, new Vector2(0f, -250f), new Vector2(820f, 80f));
        chapter.Color = Color.Lerp(UiArt.CoinColor, Color.White, 0.3f);
        screen.Bind(chapter);
        return screen;
    }

    public static LooseUI Loose()
    {
        var (screen, panel) = Results<LooseUI>("LooseUI", "DEFEAT", UiArt.DangerButton, 1400f);
        // Caption and number are two labels, so the number can have its own colour and shrink
        // without touching the caption. Their boxes together run from -320 to 310 about the
        // panel's middle, so the pair reads as one centred line.
        var caption = Text("WavesCompleted", panel, "WAVES CLEARED", 44f, Top, new Vector2(-90f, -250f), new Vector2(460f, 80f));
        var count = Text("WavesCount", panel, string.Empty, 60f, Top, new Vector2(210f, -250f), new Vector2(200f, 80f));
        count.Color = Color.Lerp(UiArt.DangerColor, Color.White, 0.45f);
        count.ShrinkToFit = true;
        caption.Color = Color.Lerp(UiArt.TextColor, UiArt.SecondaryColor, 0.25f);
        screen.Bind(caption, count);
        return screen;
    }

    public static ReviveUI Revive()
    {
        var (root, screen) = Screen<ReviveUI>("ReviveUI");
        // Added before the panel, so it lies behind it.
        Backdrop(root.Transform);
        var panel = Panel("Panel", root.Transform, Center, Vector2.Zero, new Vector2(860f, 1080f)).Transform;
        Text("Title", panel, "SECOND CHANCE?", 84f, Top, new Vector2(0f, -60f), new Vector2(800f, 120f));
        var sub = Text("Subtitle", panel, "REVIVE AND KEEP FIGHTING", 40f, Top, new Vector2(0f, -160f), new Vector2(800f, 60f));
        sub.Color = Color.Lerp(UiArt.TextColor, UiArt.SecondaryColor, 0.35f);

        // The countdown is three discs stacked by size: a dark one of 340, the gem-coloured one of
        // 324 that empties or fills, and a panel-coloured one of 250 on top. What stays visible of
        // the middle disc is a band 37 wide.
        var ring = Rect("Countdown", panel, Center, new Vector2(0f, 90f), new Vector2(340f, 340f));
        var ringBack = ring.GameObject.AddComponent<Image>();
        ringBack.Sprite = UiArt.Disc;
        ringBack.Color = Color.FromHex("#161D36");
        ringBack.RaycastTarget = false;
        var fill = Stretch((RectTransform)GameObject.CreateUi("Fill", ring).Transform);
        fill.SizeDelta = new Vector2(-16f, -16f);
        var progress = fill.GameObject.AddComponent<Image>();
        progress.Sprite = UiArt.Disc;
        progress.Color = UiArt.GemColor;
        // The radial settings below take effect only on an image of type Filled; the fill amount
        // is left to the screen, which receives this image in Bind.
        progress.Type = ImageType.Filled;
        progress.FillMethod = FillMethod.Radial360;
        progress.FillOrigin = 2;
        progress.RaycastTarget = false;
        var inner = Rect("Inner", ring, Center, Vector2.Zero, new Vector2(250f, 250f));
        var innerImage = inner.GameObject.AddComponent<Image>();
        innerImage.Sprite = UiArt.Disc;
        innerImage.Color = Color.Lerp(UiArt.PanelColor, Color.White, 0.06f);
        innerImage.RaycastTarget = false;
        // The authored text is the offer's length in seconds.
        var seconds = Text("Seconds", ring, "10", 128f, Center, new Vector2(0f, 4f), new Vector2(240f, 150f));

        // The button's own caption stays empty because its face is made of three parts: the word,
        // the gem around x 80 and the price from 125 to 275, inside a half width of 310.
        var buy = Button("BuyButton", panel, string.Empty, UiArt.PrimaryButton, Bottom, new Vector2(0f, 230f), new Vector2(620f, 170f));
        Text("Caption", buy.Transform, "REVIVE", 64f, Center, new Vector2(-110f, 4f), new Vector2(300f, 100f));
        Icon("Gem", buy.Transform, UiArt.Gem, Center, new Vector2(80f, 4f), 84f);
        var price = Text("Price", buy.Transform, string.Empty, 64f, Center, new Vector2(200f, 4f), new Vector2(150f, 100f),
            TextAlignment.MiddleLeft);
        price.ShrinkToFit = true;
        // Covers 60 to 190 above the panel's lower edge, which leaves 40 units to the buy button
        // starting at 230.
        var close = Button("CloseButton", panel, "NO THANKS", UiArt.SecondaryButton, Bottom, new Vector2(0f, 60f), new Vector2(460f, 130f), 52f);
        // Price and seconds are both labels, and buy and close come from the same Button helper,
        // so a swapped pair would still compile; keep the order in step with Bind.
        screen.Bind(price, seconds, buy, close, progress);
        ScreenViews.Revive(root);
        return screen;
    }

    // The win and lose popups share their whole layout below the popup's own line.
    private static (T Screen, Transform Panel) Results<T>(string name, string title, Sprite ribbonFace, float height)
        where T : ResultsPopupUI, new()
    {
        var (root, screen) = Screen<T>(name);
        // Lets the popup be faded as a whole, on top of the separate groups that the rows below
        // carry.
        root.AddComponent<CanvasGroup>();
        Backdrop(root.Transform);
        var panel = Panel("Panel", root.Transform, Center, new Vector2(0f, 40f), new Vector2(920f, height)).Transform;
        var ribbon = Rect("Ribbon", panel, Top, new Vector2(0f, -40f), new Vector2(760f, 150f));
        var ribbonImage = ribbon.GameObject.AddComponent<Image>();
        ribbonImage.Sprite = ribbonFace;
        ribbonImage.Type = ImageType.Sliced;
        ribbonImage.RaycastTarget = false;
        Text("Title", ribbon, title, 96f, Center, new Vector2(0f, 6f), new Vector2(740f, 130f));

        // Two crossed swords over the ribbon; the idle loop swings them apart and back.
        var swords = Rect("Swords", panel, Top, new Vector2(0f, 150f), new Vector2(320f, 220f));
        // The same upright picture turned 35 degrees each way, which makes the pair mirror images;
        // the skull is added after them and so covers the middle.
        var swordLeft = Icon("SwordLeft", swords, HudArt.Sword, Center, new Vector2(-40f, 0f), 210f).Transform;
        swordLeft.LocalRotation = 35f;
        var swordRight = Icon("SwordRight", swords, HudArt.Sword, Center, new Vector2(40f, 0f), 210f).Transform;
        swordRight.LocalRotation = -35f;
        Icon("Skull", swords, HudArt.Skull, Center, new Vector2(0f, -10f), 110f);

        var defeatedRect = Rect("EnemiesDefeated", panel, Top, new Vector2(0f, -350f), new Vector2(820f, 70f));
        // The group sits on the row, not on the label, so it reaches both the caption and its
        // shadow and needs no GroupMirror. The reward row and the button below are wrapped in the
        // same way.
        var defeated = defeatedRect.GameObject.AddComponent<CanvasGroup>();
        Text("Caption", defeatedRect, "ENEMIES DEFEATED", 46f, Center, Vector2.Zero, new Vector2(820f, 70f));

        var kills = new Label[s_kinds.Length];
        for (var i = 0; i < s_kinds.Length; i++)
        {
            var column = i % 3;
            var row = i / 3;
            // Slots are 260 wide on a step of 280, and 130 high on a step of 150. For BigBoss, i =
            // 4 gives column 1 and row 1, so x is 0 and y is -470 - 150 = -620.
            var slot = Rect("Kills " + s_kinds[i], panel, Top, new Vector2((column - 1) * 280f, -470f - row * 150f), new Vector2(260f, 130f));
            // The plate and the head fade with their number: the row fades as one.
            var back = Stretch((RectTransform)GameObject.CreateUi("Plate", slot).Transform);
            var plate = back.GameObject.AddComponent<Image>();
            plate.Sprite = UiArt.Pill;
            plate.Type = ImageType.Sliced;
            plate.RaycastTarget = false;
            plate.Color = Color.White.WithAlpha(0.9f);
            // A child of the plate rather than of the slot, so the one group that Follow puts on
            // the plate fades the head too.
            Icon("Head", back, HudArt.Head(s_kinds[i]), new Vector2(0f, 0.5f), new Vector2(10f, 0f), 104f);
            kills[i] = GroupedText("Count", slot, "0", 60f, new Vector2(0f, 0.5f), new Vector2(120f, 0f), new Vector2(130f, 100f),
                TextAlignment.MiddleLeft);
            // GroupedText has just added this group to the label, so the lookup finds one.
            // Whatever fades the number now fades its plate, with the copy made in late update.
            GroupMirror.Follow(back.GameObject, kills[i].GameObject.GetComponent<CanvasGroup>()!);
        }

        var damageRow = Rect("Damage", panel, Top, new Vector2(0f, -810f), new Vector2(600f, 100f));
        // Turned about its middle, so the blade stays on the line of its number.
        var sword = Icon("Sword", damageRow, HudArt.Sword, new Vector2(0f, 0.5f), Vector2.Zero, 110f).RectTransform;
        // Moving the pivot changes which point the position refers to, so the position is set
        // after it. The middle lands at x 95; with a size of 110 the unturned icon ends at 150,
        // where the number begins.
        sword.Pivot = Center;
        sword.AnchoredPosition = new Vector2(95f, 0f);
        sword.LocalRotation = -45f;
        var damage = GroupedText("DamageText", damageRow, string.Empty, 64f, new Vector2(0f, 0.5f), new Vector2(150f, 0f),
            new Vector2(440f, 100f), TextAlignment.MiddleLeft);
        damage.Color = Color.Lerp(Color.FromHex("#FF7A2E"), Color.White, 0.35f);
        GroupMirror.Follow(sword.GameObject, damage.GameObject.GetComponent<CanvasGroup>()!);

        var rewardRect = Rect("CollectRewards", panel, Top, new Vector2(0f, -950f), new Vector2(460f, 140f));
        var rewards = rewardRect.GameObject.AddComponent<CanvasGroup>();
        var reward = RewardRow(rewardRect);

        // The wrapper carries the group, so the button, its caption and the caption's shadow fade
        // together.
        var buttonRect = Rect("CollectRewardsButton", panel, Bottom, new Vector2(0f, 80f), new Vector2(600f, 180f));
        var buttonGroup = buttonRect.GameObject.AddComponent<CanvasGroup>();
        var next = Button("ContinueButton", buttonRect, string.Empty, UiArt.PrimaryButton, Center, Vector2.Zero, new Vector2(560f, 170f));
        // The prompt is the button's own caption, so what it says is true: a tap on it continues.
        var tap = Text("TapToContinue", next.Transform, "TAP TO CONTINUE", 52f, Center, new Vector2(0f, 4f), new Vector2(520f, 150f));
        tap.ShrinkToFit = true;
        // Kills and kinds are parallel arrays and must keep the same order and length. The kinds
        // go out as a clone, so a change made by one popup cannot reach the table the next one is
        // built from.
        screen.BindShared(damage, reward, kills, (EnemyKind[])s_kinds.Clone(), tap, next, defeated, rewards, buttonGroup,
            swordLeft, swordRight);
        return (screen, panel);
    }

    /// <summary>A counter plate: a panel with a lighter top edge, an icon at its left and a bold number after it.</summary>
    private static Label CounterPlate(string name, Transform parent, Sprite icon, Vector2 anchor, Vector2 position, float width)
    {
        var rt = Rect(name, parent, anchor, position, new Vector2(width, 110f));
        var plate = rt.GameObject.AddComponent<Image>();
        plate.Sprite = UiArt.Panel;
        plate.Type = ImageType.Sliced;
        plate.PixelsPerUnitMultiplier = 1.4f;
        plate.RaycastTarget = false;
        Icon("Icon", rt, icon, new Vector2(0f, 0.5f), new Vector2(6f, 0f), 100f);
        // Starts 10 past the icon, which ends at 106, and stops 14 short of the plate's right
        // edge: a plate of 330 leaves the number 200 units.
        var counter = Text("Counter", rt, string.Empty, 64f, new Vector2(0f, 0.5f), new Vector2(116f, 0f),
            new Vector2(width - 130f, 100f), TextAlignment.MiddleLeft);
        // The largest counts are drawn smaller rather than out of the plate.
        counter.ShrinkToFit = true;
        return counter;
    }

    /// <summary>Text whose own object carries a canvas group; its shadow follows that group's alpha.</summary>
    private static Label GroupedText(string name, Transform parent, string text, float fontSize, Vector2 anchor, Vector2 position,
        Vector2 size, TextAlignment alignment)
    {
        var label = Text(name, parent, text, fontSize, anchor, position, size, alignment);
        // Figures of a long level (damage in the hundred thousands) are drawn smaller rather than past the row.
        label.ShrinkToFit = true;
        // On the label's own object, because callers fetch it from there to let plates and icons
        // follow it.
        var group = label.GameObject.AddComponent<CanvasGroup>();
        // Relies on Text placing the shadow directly before its label among the siblings. In a
        // kill slot the plate is child 0, the shadow 1 and the label 2. Anything inserted between
        // the two would be faded in the shadow's place. LabelShadow copies the label's own alpha
        // but not that of its group, hence the mirror.
        var shadow = label.Transform.Parent!.GetChild(label.Transform.GetSiblingIndex() - 1);
        GroupMirror.Follow(shadow.GameObject, group);
        return label;
    }

    private static Label RewardRow(Transform parent)
    {
        // Carries no group of its own: the parent's group, added by Results, fades pill, gem and
        // number together.
        var row = Rect("Reward", parent, Center, Vector2.Zero, new Vector2(440f, 130f));
        var pill = row.GameObject.AddComponent<Image>();
        pill.Sprite = UiArt.Pill;
        pill.Type = ImageType.Sliced;
        pill.RaycastTarget = false;
        Icon("Gem", row, UiArt.Gem, new Vector2(0f, 0.5f), new Vector2(24f, 0f), 100f);
        // Left-aligned from x 150, past the gem's end at 124, and ending at 420 of the pill's 440;
        // a longer number shrinks to stay inside.
        var label = Text("RewardLabel", row, string.Empty, 72f, new Vector2(0f, 0.5f), new Vector2(150f, 0f), new Vector2(270f, 110f),
            TextAlignment.MiddleLeft);
        label.Color = Color.Lerp(UiArt.GemColor, Color.White, 0.55f);
        label.ShrinkToFit = true;
        return label;
    }
}
