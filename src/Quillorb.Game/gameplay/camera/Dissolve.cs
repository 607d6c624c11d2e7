using Quillorb.Engine.Animation;
using Quillorb.Engine.Input;
using Quillorb.Engine.Objects;

/// <summary>Debug test object: D plays its dissolve-out animation, F its dissolve-in (D first when both are pressed).</summary>
public sealed class Dissolve : Component
{
    private Animator? _animator;

    protected override void OnStarted() => _animator = GetComponent<Animator>();

    protected override void OnUpdate()
    {
        if (_animator is null)
            return;
        if (GameInput.GetKeyDown(Key.D))
            _animator.SetTrigger("DissolveOut");
        if (GameInput.GetKeyDown(Key.F))
            _animator.SetTrigger("DissolveIn");
    }
}
