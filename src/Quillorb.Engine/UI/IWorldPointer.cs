using System.Numerics;
using Quillorb.Engine.Objects;

namespace Quillorb.Engine.UI;

/// <summary>
/// What the event system needs from the world for pointer events on world objects and for world-space
/// canvases: the main camera's conversions and the objects whose colliders lie under a world point.
/// The engine wires one once cameras and physics exist; without it world objects get no pointer events
/// and world-space canvases are neither hit nor drawn.
/// </summary>
internal interface IWorldPointer
{
    /// <summary>Turns a screen point (pixels, origin bottom-left) into a world point through the main camera.</summary>
    bool TryScreenToWorld(Vector2 screen, out Vector2 world);

    /// <summary>The main camera's world-to-play-field-pixel matrix (top-left origin), for drawing world-space canvases.</summary>
    bool TryGetWorldView(int viewportWidth, int viewportHeight, out Matrix3x2 view);

    /// <summary>Adds the objects whose colliders contain <paramref name="world"/>, top-most first.</summary>
    void CollectObjectsAt(Vector2 world, List<GameObject> into);
}
