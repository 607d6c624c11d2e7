using System.Numerics;
using Quillorb.Engine.Objects;

namespace Quillorb.Engine.UI;

/// <summary>
/// What a pointer handler is told: where the pointer is, how far it moved this frame, and which press it belongs to.
/// The event system keeps one per pointer and renews it at each press, so a press allocates nothing: read it
/// during the call, and copy what must outlast the press.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>Pointer position in screen pixels (origin bottom-left).</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the last frame, in screen pixels.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the press began, in screen pixels.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>Mouse button of the press (0 left).</summary>
    public int Button { get; internal set; }

    /// <summary>Finger id of the press (0: the first touch, which is the held left button).</summary>
    public int PointerId { get; internal set; }

    /// <summary>The object the press went down on (a UI object or a world object with a collider), or null.</summary>
    public GameObject? PressedObject { get; internal set; }

    /// <summary>
    /// The pointer in the space of the canvas the press went down in: screen pixels for a screen-space
    /// canvas, world units for a world-space one (what <see cref="RectTransform.WorldToLocal"/> takes).
    /// </summary>
    public Vector2 CanvasPosition { get; internal set; }

    /// <summary>The pointer in world units, for world objects (null when no camera converts it).</summary>
    public Vector2? WorldPosition { get; internal set; }

    /// <summary>Makes this what a new press at <paramref name="position"/> starts with, on nothing yet.</summary>
    internal void BeginPress(Vector2 position)
    {
        Position = position;
        Delta = Vector2.Zero;
        PressPosition = position;
        Button = 0;
        PointerId = 0;
        PressedObject = null;
        CanvasPosition = position;
        WorldPosition = null;
    }
}
