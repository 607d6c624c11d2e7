using System.Numerics;
using Quillorb.Engine.Objects;

namespace Quillorb.Engine.UI;

/// <summary>
/// The transform of a screen UI element: a rectangle placed by anchors (fractions of the parent
/// rectangle), a pivot, an anchored position and a size delta, in canvas units.
/// </summary>
public class RectTransform : Transform
{
    [Authored] private Vector2 _anchorMin = new(0.5f, 0.5f);
    [Authored] private Vector2 _anchorMax = new(0.5f, 0.5f);
    [Authored] private Vector2 _pivot = new(0.5f, 0.5f);
    [Authored] private Vector2 _anchoredPosition;
    [Authored] private Vector2 _sizeDelta = new(100f, 100f);

    public Vector2 AnchorMin { get => _anchorMin; set { _anchorMin = value; Invalidate(); } }
    public Vector2 AnchorMax { get => _anchorMax; set { _anchorMax = value; Invalidate(); } }
    public Vector2 Pivot { get => _pivot; set { _pivot = value; Invalidate(); } }
    public Vector2 AnchoredPosition { get => _anchoredPosition; set { _anchoredPosition = value; Invalidate(); } }
    public Vector2 SizeDelta { get => _sizeDelta; set { _sizeDelta = value; Invalidate(); } }
}
