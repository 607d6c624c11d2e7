namespace Quillorb.Engine.Tweening;

/// <summary>A tween that animates nothing: it only lasts (delayed calls are made of it).</summary>
internal sealed class IntervalTween : Tween
{
    internal IntervalTween(float duration) : base(duration, Ease.Linear) { }

    private protected override void CaptureStart() { }

    internal override void ApplyAt(float position, bool fire) { }
}
