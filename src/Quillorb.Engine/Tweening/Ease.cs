namespace Quillorb.Engine.Tweening;

/// <summary>
/// The shape of a tween's progress over its duration. Every ease maps 0 to 0 and 1 to 1; Back and Elastic
/// overshoot in between. <see cref="Flash"/> advances evenly, as <see cref="Linear"/> does.
/// </summary>
public enum Ease
{
    Linear,
    InSine,
    OutSine,
    InOutSine,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InQuart,
    OutQuart,
    InOutQuart,
    InQuint,
    OutQuint,
    InOutQuint,
    InExpo,
    OutExpo,
    InOutExpo,
    InCirc,
    OutCirc,
    InOutCirc,
    InBack,
    OutBack,
    InOutBack,
    InElastic,
    OutElastic,
    InOutElastic,
    InBounce,
    OutBounce,
    InOutBounce,
    Flash,
}
