using Quillorb.Engine.Objects;
using Quillorb.Engine.Tweening;

namespace Quillorb.Desktop.Demo;

/// <summary>Breathes its object's scale with an endless yoyo tween, linked to the object.</summary>
internal sealed class DemoPulse : Component
{
    protected override void OnStarted() =>
        Transform.TweenScale(1.06f, 0.9f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetLink(GameObject);
}
