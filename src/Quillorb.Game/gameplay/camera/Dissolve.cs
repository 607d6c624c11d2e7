using Quillorb.Engine.Animation;
using Quillorb.Engine.Input;
using Quillorb.Engine.Objects;

/// <summary>Debug test object: D plays its dissolve-out animation, F its dissolve-in (D first when both are pressed).</summary>
public sealed class Dissolve : Component
{
    private Animator? _animator;

    /// <summary>Each trigger as it is set, in order (for tests).</summary>
    internal event Action<string>? TriggerSet;

    protected override void OnStarted() => _animator = GetComponent<Animator>();

    protected override void OnUpdate()
    {
        if (_animator is null)
            return;
        if (GameInput.GetKeyDown(Key.D))
            Fire("DissolveOut");
        if (GameInput.GetKeyDown(Key.F))
            Fire("DissolveIn");
    }

    private void Fire(string trigger)
    {
        _animator!.SetTrigger(trigger);
        TriggerSet?.Invoke(trigger);
    }
}
