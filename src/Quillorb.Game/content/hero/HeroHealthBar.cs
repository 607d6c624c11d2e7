using System.Numerics;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Rendering;
using Quillorb.Engine.UI;

/// <summary>The hero's health bar over his head: a small world-space canvas with a slider and the number.</summary>
internal static class HeroHealthBar
{
    internal static readonly Vector3 Offset = new(0.1f, 2.3f, 0f);
    private static readonly Vector2 BarSize = new(150f, 24f);
    private const float CanvasToWorld = 0.01f;

    internal static (Slider Slider, Label Text) Build(Transform hero)
    {
        var canvasObject = GameObject.CreateUi("HeroHealthCanvas", hero);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        canvas.SortingOrder = -10;
        var rt = (RectTransform)canvasObject.Transform;
        rt.SizeDelta = new Vector2(BarSize.X, BarSize.Y + 40f);
        rt.LocalPosition = Offset;
        rt.LocalScale = new Vector3(CanvasToWorld, CanvasToWorld, 1f);

        var bar = UiKit.Rect("HealthBar", rt, UiKit.Bottom, Vector2.Zero, BarSize);
        var back = bar.GameObject.AddComponent<Image>();
        back.Sprite = UiArt.Pill;
        back.Type = ImageType.Sliced;
        back.Color = Color.FromHex("#26304F");
        back.RaycastTarget = false;
        var area = UiKit.Stretch((RectTransform)GameObject.CreateUi("Fill Area", bar).Transform);
        area.SizeDelta = new Vector2(-8f, -8f);
        var fill = UiKit.Stretch((RectTransform)GameObject.CreateUi("Fill", area).Transform);
        var fillImage = fill.GameObject.AddComponent<Image>();
        fillImage.Sprite = UiArt.Pill;
        fillImage.Type = ImageType.Sliced;
        fillImage.Color = UiArt.PrimaryColor;
        fillImage.RaycastTarget = false;
        var slider = bar.GameObject.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.Interactable = false;
        slider.MinValue = 0f;
        slider.MaxValue = 100f;
        slider.Value = 100f;

        var text = UiKit.Text("HealthText", rt, "100", 30f, UiKit.Top, Vector2.Zero, new Vector2(BarSize.X, 40f));
        return (slider, text);
    }
}
