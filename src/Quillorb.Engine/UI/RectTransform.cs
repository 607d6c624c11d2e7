using System.Numerics;
using Quillorb.Engine.Objects;

namespace Quillorb.Engine.UI;

/// <summary>
/// The transform of a screen UI element: a rectangle placed by anchors (fractions of the parent
/// rectangle), a pivot, an anchored position and a size delta, in canvas units.
/// <para>
/// Under a parent rectangle the local position is the layout's: the pivot sits at the anchor reference
/// point (the anchors' corners blended by the pivot) plus <see cref="AnchoredPosition"/>. Writing
/// <see cref="Transform.LocalPosition"/> or <see cref="Transform.Position"/> moves the anchored position by
/// the same amount, so both stay in step. The root of a screen-space canvas is driven by its canvas: it
/// covers the play field, scaled by the canvas's scale factor, so world positions below it are screen
/// pixels (origin bottom-left). A rectangle with no parent rectangle (a world-space canvas) keeps its
/// own transform and is <see cref="SizeDelta"/> big.
/// </para>
/// </summary>
public class RectTransform : Transform
{
    [Authored] private Vector2 _anchorMin = new(0.5f, 0.5f);
    [Authored] private Vector2 _anchorMax = new(0.5f, 0.5f);
    [Authored] private Vector2 _pivot = new(0.5f, 0.5f);
    [Authored] private Vector2 _anchoredPosition;
    [Authored] private Vector2 _sizeDelta = new(100f, 100f);

    // The local position the layout last wrote; a different value means someone else wrote it.
    [Authored] private Vector2 _layoutLocal;

    public Vector2 AnchorMin { get => _anchorMin; set { Absorb(); _anchorMin = value; Relayout(); } }
    public Vector2 AnchorMax { get => _anchorMax; set { Absorb(); _anchorMax = value; Relayout(); } }
    public Vector2 Pivot { get => _pivot; set { Absorb(); _pivot = value; Relayout(); } }

    /// <summary>Offset of the pivot from the anchor reference point, in the parent's canvas units.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            Absorb();
            return _anchoredPosition;
        }
        set { Absorb(); _anchoredPosition = value; Relayout(); }
    }

    /// <summary>Size minus the anchors' span of the parent (the size itself for point anchors).</summary>
    public Vector2 SizeDelta { get => _sizeDelta; set { Absorb(); _sizeDelta = value; Relayout(); } }

    /// <summary>The rectangle in local units, relative to the pivot (the pivot is the local origin).</summary>
    public Rect Rect
    {
        get
        {
            var size = ComputeSize();
            return new Rect(-_pivot * size, size);
        }
    }

    /// <summary>
    /// The four corners in world space (screen pixels under a screen-space canvas), in the order
    /// lower-left, upper-left, upper-right, lower-right.
    /// </summary>
    public Vector2[] GetWorldCorners()
    {
        var r = Rect;
        var m = LocalToWorld;
        return new[]
        {
            Vector2.Transform(r.Min, m),
            Vector2.Transform(new Vector2(r.X, r.YMax), m),
            Vector2.Transform(r.Max, m),
            Vector2.Transform(new Vector2(r.XMax, r.Y), m),
        };
    }

    /// <summary>Sets the size along one axis (0 horizontal, 1 vertical), keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        if (axis is not (0 or 1))
            throw new ArgumentOutOfRangeException(nameof(axis), axis, "Axis is 0 (horizontal) or 1 (vertical).");
        var parentSize = Parent is RectTransform p ? p.Rect.Size : Vector2.Zero;
        var span = (_anchorMax - _anchorMin) * parentSize;
        var delta = _sizeDelta;
        if (axis == 0)
            delta.X = size - span.X;
        else
            delta.Y = size - span.Y;
        SizeDelta = delta;
    }

    /// <summary>
    /// Turns a world point (screen pixels for a screen-space canvas) into this rectangle's local units,
    /// relative to the pivot.
    /// </summary>
    public Vector2 WorldToLocal(Vector2 world)
    {
        var p = InverseTransformPoint(new Vector3(world, 0f));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>True when a world point lies inside the rectangle.</summary>
    public bool ContainsWorldPoint(Vector2 world)
    {
        var m = LocalToWorld;
        if (!Matrix3x2.Invert(m, out var inverse))
            return false;
        return Rect.Contains(Vector2.Transform(world, inverse));
    }

    /// <inheritdoc />
    protected override Matrix3x2 ComputeLocalMatrix()
    {
        var driver = DrivingCanvas();
        if (driver is not null)
        {
            var sf = driver.ScaleFactor;
            var screen = driver.ScreenSize;
            var at = _pivot * screen;
            SetLocalFromLayout(at);
            if (LocalScale != new Vector3(sf, sf, 1f))
                LocalScale = new Vector3(sf, sf, 1f);
            return Matrix3x2.CreateScale(sf) * Matrix3x2.CreateTranslation(at);
        }
        if (Parent is RectTransform)
        {
            Absorb();
            SetLocalFromLayout(LayoutPosition());
        }
        else
        {
            _layoutLocal = new Vector2(LocalPosition.X, LocalPosition.Y);
        }
        return base.ComputeLocalMatrix();
    }

    internal Vector2 ComputeSize()
    {
        var driver = DrivingCanvas();
        if (driver is not null)
        {
            var sf = driver.ScaleFactor;
            return sf > 0f ? driver.ScreenSize / sf : driver.ScreenSize;
        }
        if (Parent is RectTransform p)
            return (_anchorMax - _anchorMin) * p.ComputeSize() + _sizeDelta;
        return _sizeDelta;
    }

    private Vector2 LayoutPosition()
    {
        var pr = ((RectTransform)Parent!).Rect;
        var aMin = pr.PointAt(_anchorMin);
        var aMax = pr.PointAt(_anchorMax);
        return aMin + (aMax - aMin) * _pivot + _anchoredPosition;
    }

    private void SetLocalFromLayout(Vector2 at)
    {
        _layoutLocal = at;
        var lp = LocalPosition;
        if (lp.X != at.X || lp.Y != at.Y)
            LocalPosition = new Vector3(at, lp.Z);
    }

    // An outside write of the local position (or of the world position) moves the anchored position.
    private void Absorb()
    {
        if (Parent is not RectTransform || DrivingCanvas() is not null)
            return;
        var lp = new Vector2(LocalPosition.X, LocalPosition.Y);
        if (lp == _layoutLocal)
            return;
        _anchoredPosition += lp - _layoutLocal;
        _layoutLocal = lp;
    }

    private void Relayout()
    {
        if (Parent is RectTransform && DrivingCanvas() is null)
            SetLocalFromLayout(LayoutPosition());
        Invalidate();
    }

    /// <summary>The screen-space canvas on this object that drives this rectangle, if it is a root canvas.</summary>
    internal Canvas? DrivingCanvas()
    {
        if (Parent is RectTransform || _gameObject is null)
            return null;
        foreach (var c in _gameObject._components)
        {
            if (c is Canvas canvas && !c._destroyed)
                return canvas.RenderMode == RenderMode.WorldSpace ? null : canvas;
        }
        return null;
    }

    /// <summary>Called by a canvas when its scale or mode changed, so the layout below follows.</summary>
    internal void CanvasChanged() => Invalidate();
}
