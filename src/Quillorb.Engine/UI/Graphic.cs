using System.Numerics;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Rendering;

namespace Quillorb.Engine.UI;

/// <summary>
/// Something drawn in a canvas over its object's rectangle: a colour, and whether the pointer can hit it
/// (<see cref="RaycastTarget"/>). Graphics are drawn in hierarchy order, later siblings on top, their alpha
/// multiplied by the canvas groups above them.
/// </summary>
public abstract class Graphic : Component
{
    [Authored] private Color _color = Color.White;
    [Authored] private bool _raycastTarget = true;

    /// <summary>Tint multiplied with what is drawn.</summary>
    public Color Color
    {
        get => _color;
        set => _color = value;
    }

    /// <summary>The colour's alpha (for fades).</summary>
    public float Alpha
    {
        get => _color.A;
        set => _color = _color.WithAlpha(value);
    }

    /// <summary>When true the event system can hit this graphic, and it blocks what lies beneath.</summary>
    public bool RaycastTarget
    {
        get => _raycastTarget;
        set => _raycastTarget = value;
    }

    /// <summary>The object's rectangle transform.</summary>
    public RectTransform RectTransform => Transform as RectTransform
        ?? throw new InvalidOperationException($"{GetType().Name} on \"{DebugName}\" needs a RectTransform object (GameObject.CreateUi).");

    /// <summary>The canvas this graphic draws in (the nearest canvas above it), or null.</summary>
    public Canvas? Canvas => GetComponentInParent<Canvas>();

    /// <summary>True when a world point (screen pixels under a screen-space canvas) hits this graphic's shape.</summary>
    public virtual bool HitTest(Vector2 world) => Transform is RectTransform rt && rt.ContainsWorldPoint(world);

    /// <summary>Draws the graphic in its canvas's pass; <paramref name="context"/> carries the pass and its modifiers.</summary>
    internal abstract void Draw(UiDrawContext context);

    /// <summary>The colour drawn: <see cref="Color"/> with a selectable's state tint and the canvas-group alpha.</summary>
    internal Color DrawColor(UiDrawContext context)
    {
        var c = _color;
        foreach (var comp in GameObject._components)
        {
            if (comp is Selectable s && !s._destroyed && s.TargetGraphic == this)
            {
                c *= s.CurrentTint;
                break;
            }
        }
        return c.WithAlpha(c.A * context.Alpha);
    }

    /// <summary>Maps the unit quad onto <paramref name="local"/> (a rectangle in this object's local units) in the pass.</summary>
    internal Matrix3x2 QuadTransform(Rect local, UiDrawContext context)
        => Matrix3x2.CreateScale(local.Width, local.Height) * Matrix3x2.CreateTranslation(local.X, local.Y) * Transform.LocalToWorld * context.Extra;
}
