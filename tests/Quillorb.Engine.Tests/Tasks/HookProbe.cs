using Quillorb.Engine.Objects;

namespace Quillorb.Engine.Tests.Tasks;

/// <summary>A component whose update and late-update hooks run what a test hands it.</summary>
public sealed class HookProbe : Component
{
    public Action? Update;
    public Action? LateUpdate;

    protected internal override void OnUpdate() => Update?.Invoke();

    protected internal override void OnLateUpdate() => LateUpdate?.Invoke();
}
