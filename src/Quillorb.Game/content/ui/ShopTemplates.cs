using System.Numerics;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Rendering;
using Quillorb.Engine.UI;
using static UiKit;

/// <summary>The skill shop's template and its cards, laid out on the 1080 × 1920 canvas.</summary>
public static class ShopTemplates
{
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
