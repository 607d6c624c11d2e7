using Quillorb.Engine.Objects;
using Quillorb.Engine.UI;

/// <summary>
/// Fades a card light out as it passes the card's top or bottom edge: screens have no clipping, and the
/// lights travel well past the card.
/// </summary>
public sealed class CardLightFade : Component
{
    [Authored] private Image? _image;
    [Authored] private float _halfHeight = 280f;
    [Authored] private float _band = 80f;
    [Authored] private float _alpha = 1f;

    internal CardLightFade Configure(Image image, float halfHeight, float band, float alpha)
    {
        _image = image;
        _halfHeight = halfHeight;
        _band = band;
        _alpha = alpha;
        return this;
    }

    protected override void OnLateUpdate()
    {
        if (!_image)
            return;
        var y = MathF.Abs(Transform.LocalPosition.Y);
        var inside = (_halfHeight - y) / MathF.Max(_band, 1f);
        _image!.Alpha = _alpha * Math.Clamp(inside, 0f, 1f);
    }
}
