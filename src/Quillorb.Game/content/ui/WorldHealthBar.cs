using System.Numerics;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Rendering;
using Quillorb.Engine.UI;

/// <summary>
/// A health bar over a character's head: a small world-space canvas (100 canvas units to a world unit)
/// with a pill slider and the number above it.
/// </summary>
internal static class WorldHealthBar
{
    private const float CanvasToWorld = 0.01f;

    /// <summary>How one character's bar looks.</summary>
    internal readonly record struct Style(
        string CanvasName, Vector2 BarSize, float Inset, float TextHeight, float FontSize, Color Fill, int SortingOrder,
        float MaxValue, bool TextOnBar);

    internal static (Slider Slider, Label Text) Build(Transform owner, Vector3 localPosition, in Style style)
    {
        var canvasObject = GameObject.CreateUi(style.CanvasName, owner);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        canvas.SortingOrder = style.SortingOrder;
        var rt = (RectTransform)canvasObject.Transform;
        rt.SizeDelta = new Vector2(style.BarSize.X, style.BarSize.Y + style.TextHeight);
        rt.LocalPosition = localPosition;
        rt.LocalScale = new Vector3(CanvasToWorld, CanvasToWorld, 1f);

        var bar = UiKit.Rect("HealthBar", rt, UiKit.Bottom, Vector2.Zero, style.BarSize);
        var back = bar.GameObject.AddComponent<Image>();
        back.Sprite = UiArt.Pill;
        back.Type = ImageType.Sliced;
        back.Color = Color.FromHex("#26304F");
        back.RaycastTarget = false;
        var area = UiKit.Stretch((RectTransform)GameObject.CreateUi("Fill Area", bar).Transform);
        area.SizeDelta = new Vector2(-style.Inset, -style.Inset);
        var fill = UiKit.Stretch((RectTransform)GameObject.CreateUi("Fill", area).Transform);
        var fillImage = fill.GameObject.AddComponent<Image>();
        fillImage.Sprite = UiArt.Pill;
        fillImage.Type = ImageType.Sliced;
        fillImage.Color = style.Fill;
        fillImage.RaycastTarget = false;
        var slider = bar.GameObject.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.Interactable = false;
        slider.MinValue = 0f;
        slider.MaxValue = style.MaxValue;
        slider.Value = style.MaxValue;

        var number = style.MaxValue.ToString("0", System.Globalization.CultureInfo.InvariantCulture);
        var textSize = new Vector2(style.BarSize.X, style.TextHeight);
        var text = style.TextOnBar
            // On the bar, so it shows and hides with it.
            ? UiKit.Text("HealthText", bar, number, style.FontSize, UiKit.Top, new Vector2(0f, style.BarSize.Y + 6f), textSize)
            : UiKit.Text("HealthText", rt, number, style.FontSize, UiKit.Top, Vector2.Zero, textSize);
        return (slider, text);
    }
}
