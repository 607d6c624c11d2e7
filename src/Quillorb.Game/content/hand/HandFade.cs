using Quillorb.Engine.Objects;
using Quillorb.Engine.Rendering;

/// <summary>
/// Fades the claw out as it rises into the lane, so the hidden hand doesn't stand among the zombies: fully
/// seen at its ready height, gone at its hidden height.
/// </summary>
public sealed class HandFade : Component
{
    [Authored] internal float _visibleBelowY = 8.6f;
    [Authored] internal float _goneAboveY = 10.8f;

    private readonly List<SpriteRenderer> _renderers = new();
    private float _alpha = -1f;

    protected override void OnCreated() => _renderers.AddRange(GetComponentsInChildren<SpriteRenderer>(includeInactive: true));

    protected override void OnLateUpdate()
    {
        var y = Transform.Position.Y;
        var alpha = 1f - Math.Clamp((y - _visibleBelowY) / (_goneAboveY - _visibleBelowY), 0f, 1f);
        if (alpha == _alpha)
            return;
        _alpha = alpha;
        foreach (var renderer in _renderers)
        {
            if (renderer)
                renderer.Color = renderer.Color.WithAlpha(alpha);
        }
    }
}
