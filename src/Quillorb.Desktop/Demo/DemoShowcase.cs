using Quillorb.Engine.Objects;
using Quillorb.Engine.Time;

namespace Quillorb.Desktop.Demo;

/// <summary>Drives the showcase stars: one dissolving in and out, one turning with its outline.</summary>
internal sealed class DemoShowcase : Component
{
    [Authored] public DemoSprite? Dissolving;
    [Authored] public DemoSprite? Outlined;

    protected override void OnUpdate()
    {
        var t = GameTime.TimeSinceStart;
        if (Dissolving)
            Dissolving!.Dissolve = 0.5f + 0.5f * MathF.Cos(t * 1.3f);
        if (Outlined)
            Outlined!.Transform.Rotation = t * 25f;
    }
}
