using System.Numerics;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Tweening;

/// <summary>
/// The manhole prop of the lane: it slides away when the menu shows and pops back in at its starting
/// place when a level starts from the menu.
/// </summary>
public sealed class ManholeController : Component
{
    public const string ManholeTag = "Manhole";

    [Authored] internal Transform? _manhole;
    [Authored] internal float _appearDuration = 0.5f;
    [Authored] internal float _moveOutPosition = -20f;
    [Authored] internal float _moveOutDuration = 3f;
    [Authored] internal Ease _ease = Ease.InOutBounce;

    private Vector3 _initialPosition;
    private Tween? _animation;

    protected override void OnCreated()
    {
        if (_manhole is not null)
            _initialPosition = _manhole.Position;
        GameEvents.OnAnimateManhole += OnAnimateManhole;
    }

    protected override void OnDestroyed()
    {
        GameEvents.OnAnimateManhole -= OnAnimateManhole;
    }

    /// <summary>Slides the manhole out (true) or pops it back in (false); a NaN duration takes the default.</summary>
    public void OnAnimateManhole(bool animates, float duration)
    {
        if (_animation is { IsActive: true })
            _animation.Complete();
        var manhole = _manhole!;
        if (float.IsNaN(duration))
            duration = animates ? _moveOutDuration : _appearDuration;
        if (animates)
        {
            _animation = manhole.TweenMoveX(_moveOutPosition, duration);
        }
        else
        {
            manhole.LocalScale = Vector3.Zero;
            manhole.Position = _initialPosition;
            _animation = manhole.TweenScale(Vector3.One, duration).SetEase(_ease);
        }
    }
}
