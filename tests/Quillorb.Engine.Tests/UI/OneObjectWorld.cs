using System.Numerics;
using Quillorb.Engine.Objects;
using Quillorb.Engine.UI;

namespace Quillorb.Engine.Tests.UI;

/// <summary>A world 100 pixels a unit centred on the 1080×1920 screen, with one object over a circle of 1.5 units at the origin.</summary>
internal sealed class OneObjectWorld(GameObject target) : IWorldPointer
{
    private static readonly Vector2 s_centre = new(540, 960);

    public bool TryScreenToWorld(Vector2 screen, out Vector2 world)
    {
        world = (screen - s_centre) / 100f;
        return true;
    }

    public bool TryGetWorldView(int viewportWidth, int viewportHeight, out Matrix3x2 view)
    {
        view = Matrix3x2.CreateScale(100f, -100f) * Matrix3x2.CreateTranslation(viewportWidth / 2f, viewportHeight / 2f);
        return true;
    }

    public void CollectObjectsAt(Vector2 world, List<GameObject> into)
    {
        if (world.Length() <= 1.5f)
            into.Add(target);
    }
}
