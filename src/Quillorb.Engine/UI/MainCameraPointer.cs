using System.Numerics;
using Quillorb.Engine.Hosting;
using Quillorb.Engine.Objects;

namespace Quillorb.Engine.UI;

/// <summary>
/// The default world side of the event system: conversions through the main camera, and the objects under
/// a world point from the physics point query (colliders of every layer, triggers included).
/// </summary>
internal sealed class MainCameraPointer : IWorldPointer
{
    private readonly EngineContext _engine;

    public MainCameraPointer(EngineContext engine) => _engine = engine;

    private readonly List<Physics.Collider> _hits = new(16);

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

    public void CollectObjectsAt(Vector2 world, List<GameObject> into)
    {
        _engine.Physics.OverlapPointAll(world, _hits);
        foreach (var collider in _hits)
        {
            var go = collider.GameObject;
            if (!into.Contains(go))
                into.Add(go);
        }
        _hits.Clear();
    }
}
