using Quillorb.Engine.Objects;
using Quillorb.Engine.Rendering;
using Quillorb.Engine.Time;

/// <summary>
/// Runs the chevron children of the belt up between two local heights, wrapping round, and fades them in
/// and out near the ends so none pops. Scaled time: the belt stops when the game is paused.
/// </summary>
public sealed class BeltChevronScroller : Component
{
    [Authored] internal float _speed = 1.6f;
    [Authored] internal float _bottom;
    [Authored] internal float _top = 10f;
    [Authored] internal float _fade = 0.6f;

    protected override void OnUpdate()
    {
        var span = _top - _bottom;
        if (span <= 0f)
            return;
        var step = _speed * GameTime.DeltaTime;
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var p = child.LocalPosition;
            var y = p.Y + step;
            if (y > _top)
                y -= span;
            child.LocalPosition = p with { Y = y };
            if (child.GameObject.GetComponent<SpriteRenderer>() is { } renderer)
            {
                var edge = MathF.Min(y - _bottom, _top - y);
                var alpha = _fade > 0f ? Math.Clamp(edge / _fade, 0f, 1f) : 1f;
                renderer.Color = renderer.Color.WithAlpha(alpha);
            }
        }
    }
}
