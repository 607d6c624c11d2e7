/*
 * Builds the UI objects that screen templates are put together from. Rect and Stretch do the
 * layout: the first places a box of fixed size at an anchor, the second fills the parent. The
 * other builders add images, labels or buttons on top of them and return the component a template
 * is likely to adjust. Decorative images switch RaycastTarget off so that taps reach what lies
 * beneath, whereas panels, backdrops and button faces leave it as it is. Nothing is kept between
 * calls; sprites and colours come from UiArt.
 */
using System.Numerics;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Rendering;
using Quillorb.Engine.UI;

/// <summary>Small builders for screen templates: rectangles, panels, text, buttons and icons.</summary>
public static class UiKit
{
    /// <summary>
    /// These points serve as both anchor and pivot, as fractions of a rectangle with (0, 0) at the
    /// lower left and (1, 1) at the upper right.
    /// </summary>
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);

    /// <summary>A screen template root that covers its canvas.</summary>
    public static (GameObject Root, T Screen) Screen<T>(string name) where T : BaseCanvasUI, new()
    {
        // The root is stretched before the screen component is added, and the component still has
        // to be bound to its children by the template.
        var root = GameObject.CreateTemplate(name, rect: true);
        Stretch((RectTransform)root.Transform);
        var screen = root.AddComponent<T>();
        return (root, screen);
    }

    /// <summary>
    /// Anchor and pivot are the same point, so position is the offset from that point of the parent
    /// to the same point of the box. With Top and (0, -20), the box's top edge lies 20 units below
    /// the parent's top edge.
    /// </summary>
    public static RectTransform Rect(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rt = (RectTransform)GameObject.CreateUi(name, parent).Transform;
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        rt.Pivot = anchor;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>
    /// With the anchors at opposite corners, SizeDelta is added to the parent's size: zero matches
    /// the parent, and a negative value set afterwards insets the box.
    /// </summary>
    public static RectTransform Stretch(RectTransform rt)
    {
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.Pivot = Center;
        rt.AnchoredPosition = Vector2.Zero;
        rt.SizeDelta = Vector2.Zero;
        return rt;
    }

    /// <summary>A full-screen dimming shade that also keeps taps off the board while its popup is open.</summary>
    public static Image Backdrop(Transform parent)
    {
        var rt = Stretch((RectTransform)GameObject.CreateUi("Backdrop", parent).Transform);
        var image = rt.GameObject.AddComponent<Image>();
        image.Color = UiArt.Backdrop;
        return image;
    }

    public static Image Panel(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rt = Rect(name, parent, anchor, position, size);
        var image = rt.GameObject.AddComponent<Image>();
        image.Sprite = UiArt.Panel;
        image.Type = ImageType.Sliced;
        return image;
    }

    public static Image Icon(string name, Transform parent, Sprite sprite, Vector2 anchor, Vector2 position, float size)
    {
        var rt = Rect(name, parent, anchor, position, new Vector2(size, size));
        var image = rt.GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.PreserveAspect = true;
        // An icon on a button must not take the tap meant for the button's own image.
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>Bold white text with a dark shadow copy under it; returns the label to write to.</summary>
    public static Label Text(string name, Transform parent, string text, float fontSize, Vector2 anchor, Vector2 position,
        Vector2 size, TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        // Created before the label so that it lies underneath, 4 units lower.
        var shadowRt = Rect(name + " Shadow", parent, anchor, position + new Vector2(0f, -4f), size);
        var shadow = shadowRt.GameObject.AddComponent<Label>();
        shadow.Color = UiArt.TextOutline;
        shadow.Bold = true;
        shadow.Alignment = alignment;
        shadow.Text = text;
        shadow.FontSize = fontSize;

        var rt = Rect(name, parent, anchor, position, size);
        var label = rt.GameObject.AddComponent<Label>();
        label.Color = UiArt.TextColor;
        label.Bold = true;
        label.Alignment = alignment;
        label.Text = text;
        label.FontSize = fontSize;
        // Callers get only the label back, so this component is the one link between it and the
        // shadow copy. A label added without it would leave the old text showing behind.
        shadowRt.GameObject.AddComponent<LabelShadow>().Bind(label, shadow);
        return label;
    }

    /// <summary>
    /// The face image doubles as the button's target graphic. Caption must not be null; an empty
    /// one creates no labels, which is how IconButton leaves room for its icon.
    /// </summary>
    public static BaseButtonUI Button(string name, Transform parent, string caption, Sprite face, Vector2 anchor,
        Vector2 position, Vector2 size, float fontSize = 56f)
    {
        var rt = Rect(name, parent, anchor, position, size);
        var image = rt.GameObject.AddComponent<Image>();
        image.Sprite = face;
        image.Type = ImageType.Sliced;
        var button = rt.GameObject.AddComponent<BaseButtonUI>();
        button.TargetGraphic = image;
        if (caption.Length > 0)
            Text("Caption", rt, caption, fontSize, Center, new Vector2(0f, 4f), size);
        return button;
    }

    /// <summary>A square button showing only an icon.</summary>
    public static BaseButtonUI IconButton(string name, Transform parent, Sprite icon, Vector2 anchor, Vector2 position, float size)
    {
        var button = Button(name, parent, string.Empty, UiArt.SecondaryButton, anchor, position, new Vector2(size, size));
        // Raised by 4 units like a caption, because the lip at the bottom of the button art puts
        // the middle of the face above the middle of the sprite.
        Icon("Icon", button.Transform, icon, Center, new Vector2(0f, 4f), size * 0.62f);
        return button;
    }

    /// <summary>A counter plate: a dark pill with an icon at its left and a number label.</summary>
    public static Label Counter(string name, Transform parent, Sprite? icon, Vector2 anchor, Vector2 position, float width)
    {
        var rt = Rect(name, parent, anchor, position, new Vector2(width, 110f));
        var pill = rt.GameObject.AddComponent<Image>();
        pill.Sprite = UiArt.Pill;
        pill.Type = ImageType.Sliced;
        pill.RaycastTarget = false;
        if (icon is not null)
            Icon("Icon", rt, icon, new Vector2(0f, 0.5f), new Vector2(12f, 0f), 96f);
        // With an icon, the label always starts 105 units from the left, just about where the icon
        // ends (12 + 96 = 108). At width 300 it is 170 wide, centred at 150 + 40 = 190, and spans
        // 105 to 275. Width must be greater than 130 to leave any room for the number.
        var counter = Text("Counter", rt, string.Empty, 60f, Center, new Vector2(icon is null ? 0f : 40f, 0f),
            new Vector2(width - 130f, 100f));
        counter.ShrinkToFit = true;
        return counter;
    }
}
