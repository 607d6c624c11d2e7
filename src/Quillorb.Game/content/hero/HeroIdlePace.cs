using Quillorb.Engine.Animation;
using Quillorb.Engine.Objects;

/// <summary>
/// Keeps the hero's idle breathing at the combat lane's pace, so the slow-down of a throw reads as time
/// slowing; a floor keeps him breathing when the lane stands still.
/// </summary>
public sealed class HeroIdlePace : Component
{
    internal const float SlowestPace = 0.3f;

    [Authored] internal AnimatorState? _idle;

    protected override void OnUpdate()
    {
        if (_idle is not null)
            _idle.Speed = SlowestPace + (1f - SlowestPace) * Math.Clamp(TopGameplayController.Factor, 0f, 1f);
    }
}
