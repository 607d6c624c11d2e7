using System.Numerics;
using Quillorb.Engine.Objects;

namespace Quillorb.Engine.Tweening;

/// <summary>
/// Tween shortcuts for transforms. Every one targets the transform itself, so <c>Tweens.Kill(transform)</c>
/// and <c>Tweens.Kill(transform.GameObject)</c> both find it (see <see cref="TweenManager"/>). They start
/// from the value the transform has when the tween begins.
/// </summary>
public static class TransformTweens
{
    /// <summary>Moves the world position to <paramref name="end"/>.</summary>
    public static PropertyTween<Vector3> TweenMove(this Transform transform, Vector3 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Tween.To(() => transform.Position, v => transform.Position = v, end, duration).SetTarget(transform);
    }

    /// <summary>Moves the world x to <paramref name="end"/>.</summary>
    public static PropertyTween<float> TweenMoveX(this Transform transform, float end, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Tween.To(() => transform.Position.X, x => transform.Position = transform.Position with { X = x }, end, duration).SetTarget(transform);
    }

    /// <summary>Moves the world y to <paramref name="end"/>.</summary>
    public static PropertyTween<float> TweenMoveY(this Transform transform, float end, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Tween.To(() => transform.Position.Y, y => transform.Position = transform.Position with { Y = y }, end, duration).SetTarget(transform);
    }

    /// <summary>Moves the local position to <paramref name="end"/>.</summary>
    public static PropertyTween<Vector3> TweenLocalMove(this Transform transform, Vector3 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Tween.To(() => transform.LocalPosition, v => transform.LocalPosition = v, end, duration).SetTarget(transform);
    }

    /// <summary>Moves the local x to <paramref name="end"/>.</summary>
    public static PropertyTween<float> TweenLocalMoveX(this Transform transform, float end, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Tween.To(() => transform.LocalPosition.X, x => transform.LocalPosition = transform.LocalPosition with { X = x }, end, duration).SetTarget(transform);
    }

    /// <summary>Moves the local y to <paramref name="end"/>.</summary>
    public static PropertyTween<float> TweenLocalMoveY(this Transform transform, float end, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Tween.To(() => transform.LocalPosition.Y, y => transform.LocalPosition = transform.LocalPosition with { Y = y }, end, duration).SetTarget(transform);
    }

    /// <summary>Scales the local scale to <paramref name="end"/>.</summary>
    public static PropertyTween<Vector3> TweenScale(this Transform transform, Vector3 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Tween.To(() => transform.LocalScale, v => transform.LocalScale = v, end, duration).SetTarget(transform);
    }

    /// <summary>Scales all three axes of the local scale to <paramref name="end"/>.</summary>
    public static PropertyTween<Vector3> TweenScale(this Transform transform, float end, float duration)
        => TweenScale(transform, new Vector3(end), duration);

    /// <summary>Scales the local y scale to <paramref name="end"/>.</summary>
    public static PropertyTween<float> TweenScaleY(this Transform transform, float end, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Tween.To(() => transform.LocalScale.Y, y => transform.LocalScale = transform.LocalScale with { Y = y }, end, duration).SetTarget(transform);
    }

    /// <summary>Turns the world z angle to <paramref name="endDegrees"/> (no wrapping: 0 to 360 is a full turn).</summary>
    public static PropertyTween<float> TweenRotate(this Transform transform, float endDegrees, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Tween.To(() => transform.Rotation, r => transform.Rotation = r, endDegrees, duration).SetTarget(transform);
    }

    /// <summary>Turns the local z angle to <paramref name="endDegrees"/>.</summary>
    public static PropertyTween<float> TweenLocalRotate(this Transform transform, float endDegrees, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Tween.To(() => transform.LocalRotation, r => transform.LocalRotation = r, endDegrees, duration).SetTarget(transform);
    }

    /// <summary>
    /// Jumps the world position to <paramref name="end"/> in <paramref name="jumps"/> arcs of height
    /// <paramref name="power"/>; the ease shapes the timing of the whole jump.
    /// </summary>
    public static JumpTween TweenJump(this Transform transform, Vector3 end, float power, int jumps, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return new JumpTween(() => transform.Position, v => transform.Position = v, end, power, jumps, duration).SetTarget(transform);
    }

    /// <summary>Shakes the local position in the plane and ends where it began (see <see cref="ShakeTween"/>).</summary>
    public static ShakeTween TweenShakePosition(this Transform transform, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool snapping = false, bool fadeOut = true)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return new ShakeTween(() => transform.LocalPosition, v => transform.LocalPosition = v, duration, strength, vibrato, randomness, snapping, fadeOut).SetTarget(transform);
    }

    /// <summary>Shakes the local x/y scale and ends at the scale it began with.</summary>
    public static ShakeTween TweenShakeScale(this Transform transform, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return new ShakeTween(() => transform.LocalScale, v => transform.LocalScale = v, duration, strength, vibrato, randomness, snapping: false, fadeOut).SetTarget(transform);
    }
}
