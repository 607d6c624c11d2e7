/*
 * Builds canvases and rectangles through GameObject.CreateUi; Image rests on Rect, while Stretch
 * reworks a rectangle that already exists.
 */
using System.Numerics;
using Quillorb.Engine.Objects;
using Quillorb.Engine.UI;

namespace Quillorb.Engine.Tests.UI;

/// <summary>Small builders for screen UI test scenes.</summary>
internal static class UiFixture
{
    /// <summary>
    /// Pass false for scaler to get a canvas without a CanvasScaler, so that no scaler has a say in
    /// its size.
    /// </summary>
    public static Canvas Canvas(string name, int order = 0, bool scaler = true)
    {
        var go = GameObject.CreateUi(name);
        var canvas = go.AddComponent<Canvas>();
        if (scaler)
            go.AddComponent<CanvasScaler>();
        canvas.SortingOrder = order;
        return canvas;
    }

    /// <summary>A point-anchored rectangle centred at <paramref name="center"/> (canvas units from the parent's centre).</summary>
    public static RectTransform Rect(Transform parent, string name, Vector2 center, Vector2 size)
    {
        var go = GameObject.CreateUi(name, parent);
        // The cast relies on CreateUi giving the object a RectTransform as its transform; anything
        // else would throw here.
        var rt = (RectTransform)go.Transform;
        rt.AnchoredPosition = center;
        rt.SizeDelta = size;
        return rt;
    }

    public static Image Image(Transform parent, string name, Vector2 center, Vector2 size)
        => Rect(parent, name, center, size).GameObject.AddComponent<Image>();

    /// <summary>
    /// Anchors on the parent's opposite corners with zero SizeDelta and offset make the rectangle
    /// cover its parent exactly. It changes and returns the rectangle it was given, so calls can be
    /// chained.
    /// </summary>
    public static RectTransform Stretch(RectTransform rt)
    {
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        rt.AnchoredPosition = Vector2.Zero;
        return rt;
    }
}
