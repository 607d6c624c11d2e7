using System.Numerics;
using Quillorb.Engine.Hosting;
using Quillorb.Engine.Objects;

namespace Quillorb.Engine.UI;

/// <summary>
/// The default world side of the event system: conversions through the main camera, and the objects under
/// a world point from <see cref="ObjectsAt"/> (the physics point query, wired by the engine).
/// </summary>
internal sealed class MainCameraPointer : IWorldPointer
{
    private readonly EngineContext _engine;

    public MainCameraPointer(EngineContext engine) => _engine = engine;

    /// <summary>Adds the objects whose colliders contain a world point; null until physics provides it.</summary>
    public Action<Vector2, List<GameObject>>? ObjectsAt { get; set; }

    public bool TryScreenToWorld(Vector2 screen, out Vector2 world)
    {
        if (_engine.Render.MainCamera is not { } camera)
        {
            world = default;
            return false;
        }
        var p = camera.ScreenToWorldPoint(new Vector3(screen, 0f));
        world = new Vector2(p.X, p.Y);
        return true;
    }

    public bool TryGetWorldView(int viewportWidth, int viewportHeight, out Matrix3x2 view)
    {
        if (_engine.Render.MainCamera is not { } camera)
        {
            view = Matrix3x2.Identity;
            return false;
        }
        view = camera.WorldToPixelMatrix(viewportWidth, viewportHeight);
        return true;
    }

    public void CollectObjectsAt(Vector2 world, List<GameObject> into) => ObjectsAt?.Invoke(world, into);
}
