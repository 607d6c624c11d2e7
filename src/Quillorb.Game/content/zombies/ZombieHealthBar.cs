using System.Numerics;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Rendering;
using Quillorb.Engine.UI;

/// <summary>A zombie's health bar over its head: a world-space canvas holding the slider with the number on it.</summary>
internal static class ZombieHealthBar
{
    private static readonly Vector2 BarSize = new(110f, 20f);
    private const float CanvasToWorld = 0.01f;

    internal static (Slider Slider, Label Text) Build(Transform zombie, float height)
    {
        var canvasObject = GameObject.CreateUi("HealthCanvas", zombie);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        canvas.SortingOrder = -20;
        var rt = (RectTransform)canvasObject.Transform;
        rt.SizeDelta = new Vector2(BarSize.X, BarSize.Y + 30f);
        rt.LocalPosition = new Vector3(0f, height, 0f);
        rt.LocalScale = new Vector3(CanvasToWorld, CanvasToWorld, 1f);

        var bar = UiKit.Rect("HealthBar", rt, UiKit.Bottom, Vector2.Zero, BarSize);
        var back = bar.GameObject.AddComponent<Image>();
        back.Sprite = UiArt.Pill;
        back.Type = ImageType.Sliced;
        back.Color = Color.FromHex("#26304F");
        back.RaycastTarget = false;
        var area = UiKit.Stretch((RectTransform)GameObject.CreateUi("Fill Area", bar).Transform);
        area.SizeDelta = new Vector2(-6f, -6f);
        var fill = UiKit.Stretch((RectTransform)GameObject.CreateUi("Fill", area).Transform);
        var fillImage = fill.GameObject.AddComponent<Image>();
        fillImage.Sprite = UiArt.Pill;
        fillImage.Type = ImageType.Sliced;
        fillImage.Color = Color.FromHex("#E5484D");
        fillImage.RaycastTarget = false;
        var slider = bar.GameObject.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.Interactable = false;
        slider.MinValue = 0f;
        slider.MaxValue = 10f;
        slider.Value = 10f;

        // On the bar, so it shows and hides with it.
        var text = UiKit.Text("HealthText", bar, "10", 24f, UiKit.Top, new Vector2(0f, 26f), new Vector2(BarSize.X, 30f));
        return (slider, text);
    }
}
