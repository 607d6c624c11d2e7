using System.Numerics;
using Quillorb.Engine.Objects;

namespace Quillorb.Engine.UI;

/// <summary>One graphic under the pointer: the graphic, its root canvas, and the pointer in that canvas's space.</summary>
public readonly record struct RaycastResult(Graphic Graphic, Canvas Canvas, Vector2 CanvasPosition)
{
    /// <summary>The object of the graphic hit.</summary>
    public GameObject GameObject => Graphic.GameObject;
}
