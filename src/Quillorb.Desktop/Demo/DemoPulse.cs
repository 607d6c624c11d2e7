using Quillorb.Engine.Objects;
using Quillorb.Engine.Time;

namespace Quillorb.Desktop.Demo;

/// <summary>Breathes its object's scale.</summary>
internal sealed class DemoPulse : Component
{
    protected override void OnUpdate()
    {
        var k = 1f + 0.04f * MathF.Sin(GameTime.TimeSinceStart * 3f);
        Transform.LocalScale = new System.Numerics.Vector3(k, k, 1f);
    }
}
