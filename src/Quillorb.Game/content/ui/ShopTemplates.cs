using System.Numerics;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Rendering;
using Quillorb.Engine.UI;
using static UiKit;

/// <summary>
/// The skill shop's template and its cards, laid out on the 1080 × 1920 canvas: a dimming backdrop, and in
/// the shaking content a header, three cards side by side and the skip button under them.
/// </summary>
public static class ShopTemplates
{
    public static readonly Vector2 CardSize = new(330f, 580f);
    public const float CardSpacing = 350f;
    // The first card's buy plate ends just above where the shop tutorial's fingertip points, so the hand hangs
    // below the plate and never covers its price.
    public const float CardY = -36f;

    /// <summary>Shakes in canvas units; the code's default of 1 would not be seen.</summary>
    public const float ShakeStrength = 26f;

    public static SkillShopUI SkillShop()
    {
        var (root, screen) = Screen<SkillShopUI>("SkillShopUI");
        var backdrop = Backdrop(root.Transform);
        backdrop.Color = UiArt.Backdrop.WithAlpha(SkillShopUI.BackdropAlpha);
        var content = Stretch((RectTransform)GameObject.CreateUi("Content", root.Transform).Transform);

        var header = Rect("Header", content, Center, new Vector2(0f, 390f), new Vector2(900f, 200f));
        var plate = header.GameObject.AddComponent<Image>();
        plate.Sprite = UiArt.Pill;
        plate.Type = ImageType.Sliced;
        plate.RaycastTarget = false;
        Text("Title", header, "CHOOSE A SKILL", 88f, Center, new Vector2(0f, 20f), new Vector2(860f, 110f));
        var sub = Text("Subtitle", header, "SPEND YOUR COINS BEFORE THE NEXT WAVE", 34f, Center, new Vector2(0f, -52f), new Vector2(860f, 50f));
        sub.Color = Color.Lerp(UiArt.TextColor, UiArt.CoinColor, 0.35f);

        var cards = new SkillCardUI[3];
        for (var i = 0; i < 3; i++)
            cards[i] = Card(content, "Card" + (i + 1), new Vector2((i - 1) * CardSpacing, CardY), 1 + i);

        var skip = Button("SkipButton", content, "SKIP", UiArt.SecondaryButton, Center, new Vector2(0f, -455f), new Vector2(420f, 140f), 60f);
        // No reroll is offered; the price label is kept (hidden) for when one is.
        var refresh = Text("RefreshPrice", content, string.Empty, 44f, Center, new Vector2(0f, -545f), new Vector2(300f, 60f));
        refresh.GameObject.SetActive(false);

        screen.Bind(cards[0], cards[1], cards[2], skip, refresh, content, backdrop, header);
        screen._shakeStrength = ShakeStrength;
        ScreenViews.SlideIn(header, new Vector2(0f, 160f), 0f, 0.45f);
        return screen;
    }

    /// <summary>One card; <paramref name="tier"/> only picks the frame it shows before its first offer.</summary>
    internal static SkillCardUI Card(Transform parent, string name, Vector2 position, int tier)
    {
        var rt = Rect(name, parent, Center, position, CardSize);
        var bg = rt.GameObject.AddComponent<Image>();
        bg.Sprite = SkillCardArt.Resolve($"card/bg-tier{tier}");
        bg.Type = ImageType.Sliced;
        bg.RaycastTarget = false;
        rt.GameObject.AddComponent<CanvasGroup>();

        var half = CardSize.Y / 2f;
        var sideLeft = Light("LeftLight", rt, SkillCardArt.SideLight, new Vector2(-CardSize.X / 2f + 18f, half + 60f), new Vector2(14f, 150f), half, 0.9f);
        var sideRight = Light("RightLight", rt, SkillCardArt.SideLight, new Vector2(CardSize.X / 2f - 18f, -half - 60f), new Vector2(14f, 150f), half, 0.9f);

        var title = Text("Title", rt, string.Empty, 44f, Top, new Vector2(0f, -36f), new Vector2(280f, 120f));
        title.Wrap = true;
        // Titles are designer data: a long one is drawn smaller rather than past the card.
        title.ShrinkToFit = true;

        var iconBg = Icon("IconBackground", rt, SkillCardArt.Resolve($"card/icon-bg-tier{tier}")!, Center, new Vector2(0f, 70f), 210f);
        var icon = Icon("Icon", rt, SkillCardArt.Resolve("icon/damage")!, Center, new Vector2(0f, 70f), 130f);
        var power = Text("Power", rt, string.Empty, 70f, Center, new Vector2(0f, -100f), new Vector2(300f, 96f));
        power.Color = Color.FromHex("#5BE37D");

        var buy = Button("BuyButton", rt, string.Empty, UiArt.PrimaryButton, Bottom, new Vector2(0f, 26f), new Vector2(280f, 110f));
        Icon("Coin", buy.Transform, UiArt.Coin, new Vector2(0f, 0.5f), new Vector2(18f, 4f), 72f);
        var price = Text("Price", buy.Transform, string.Empty, 56f, Center, new Vector2(34f, 4f), new Vector2(180f, 90f));
        price.ShrinkToFit = true;

        // Drawn last, over everything on the card.
        var sweep = Light("Light", rt, SkillCardArt.SweepLight, new Vector2(0f, SkillCardUI.BuyLightY), new Vector2(CardSize.X - 12f, 90f), half, 1f);

        var card = rt.GameObject.AddComponent<SkillCardUI>();
        card.Bind(bg, iconBg, icon, title, power, price, buy, sweep, sideLeft, sideRight);
        return card;
    }

    private static Transform Light(string name, Transform parent, Sprite sprite, Vector2 position, Vector2 size, float halfHeight, float alpha)
    {
        var rt = Rect(name, parent, Center, position, size);
        var image = rt.GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.RaycastTarget = false;
        image.Alpha = 0f;
        rt.GameObject.AddComponent<CardLightFade>().Configure(image, halfHeight, 90f, alpha);
        return rt;
    }
}
