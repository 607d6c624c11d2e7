/*
 * Builds a health bar as a world-space canvas under its owner: groove, fill and slider first, then
 * the badge and number. Sizes in Style are canvas units, which the canvas scale turns into world
 * units. Build only sets the starting state, full and showing the maximum, and returns the slider
 * and label. It does not link the two, so whoever changes the health has to update both.
 */
using System.Numerics;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Rendering;
using Quillorb.Engine.UI;

/// <summary>
/// A health bar over a character's head: a small world-space canvas (100 canvas units to a world unit)
/// with a rimmed groove, a coloured fill and a bold number above or on it.
/// </summary>
internal static class WorldHealthBar
{
    /// <summary>
    /// A bar 120 units wide comes out 1.2 world units wide.
    /// </summary>
    private const float CanvasToWorld = 0.01f;

    /// <summary>How one character's bar looks.</summary>
    internal readonly record struct Style(
        string CanvasName, Vector2 BarSize, float Inset, float TextHeight, float FontSize, Color Fill, int SortingOrder,
        float MaxValue, bool TextOnBar, float BadgeWidth);

    internal static (Slider Slider, Label Text) Build(Transform owner, Vector3 localPosition, in Style style)
    {
        var canvasObject = GameObject.CreateUi(style.CanvasName, owner);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        canvas.SortingOrder = style.SortingOrder;
        var rt = (RectTransform)canvasObject.Transform;
        // The canvas is as tall as the bar plus the text strip, with the bar at the bottom, so the
        // strip above is free for the badge.
        rt.SizeDelta = new Vector2(style.BarSize.X, style.BarSize.Y + style.TextHeight);
        rt.LocalPosition = localPosition;
        rt.LocalScale = new Vector3(CanvasToWorld, CanvasToWorld, 1f);

        var bar = UiKit.Rect("HealthBar", rt, UiKit.Bottom, Vector2.Zero, style.BarSize);
        var back = bar.GameObject.AddComponent<Image>();
        back.Sprite = UiArt.BarBack;
        back.Type = ImageType.Sliced;
        back.RaycastTarget = false;
        var area = UiKit.Stretch((RectTransform)GameObject.CreateUi("Fill Area", bar).Transform);
        // The inset is split between opposite sides: 8 leaves a gap of 4 all round, so the
        // groove's rim stays visible around a full fill.
        area.SizeDelta = new Vector2(-style.Inset, -style.Inset);
        var fill = UiKit.Stretch((RectTransform)GameObject.CreateUi("Fill", area).Transform);
        var fillImage = fill.GameObject.AddComponent<Image>();
        fillImage.Sprite = UiArt.BarFill;
        fillImage.Type = ImageType.Sliced;
        fillImage.Color = style.Fill;
        fillImage.RaycastTarget = false;
        var slider = bar.GameObject.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.Interactable = false;
        // The range is set before the value, so the full value already lies within it.
        slider.MinValue = 0f;
        slider.MaxValue = style.MaxValue;
        slider.Value = style.MaxValue;

        var number = style.MaxValue.ToString("0", System.Globalization.CultureInfo.InvariantCulture);
        // The number sits on a small dark badge over the bar, so it reads on any sky.
        var (textParent, textPosition) = style.TextOnBar ? ((Transform)bar, new Vector2(0f, style.BarSize.Y + 2f)) : (rt, Vector2.Zero);
        // Off the bar, the badge fills the text strip exactly. On the bar, its top edge is
        // BarSize.Y + 2 above the bar's top: with a bar 20 high and text 30 high it spans 12 to 42
        // from the bar's bottom, overlapping its upper 8 units.
        var badgeRt = UiKit.Rect("HealthBadge", textParent, UiKit.Top, textPosition, new Vector2(style.BadgeWidth, style.TextHeight));
        var badge = badgeRt.GameObject.AddComponent<Image>();
        badge.Sprite = UiArt.BarBack;
        badge.Type = ImageType.Sliced;
        badge.RaycastTarget = false;
        var text = UiKit.Text("HealthText", textParent, number, style.FontSize, UiKit.Top, textPosition + new Vector2(0f, 2f),
            new Vector2(style.BadgeWidth - 12f, style.TextHeight));
        text.ShrinkToFit = true;
        return (slider, text);
    }
}
