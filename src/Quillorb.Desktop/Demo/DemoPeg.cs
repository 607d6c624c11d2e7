using Quillorb.Engine.Objects;
using Quillorb.Engine.Rendering;
using Quillorb.Engine.Tweening;

namespace Quillorb.Desktop.Demo;

/// <summary>A peg of the board: lights up and squashes a little when a ball hits it.</summary>
internal sealed class DemoPeg : Component
{
    [Authored] public SpriteRenderer? Light;

    private Tween? _flash;

    public void Hit()
    {
        if (Light is not { } light)
            return;
        _flash?.Kill();
        light.Color = light.Color.WithAlpha(1f);
        _flash = Tween.To(() => light.Color, c => light.Color = c, light.Color.WithAlpha(0f), 0.45f)
            .SetEase(Ease.OutQuad).SetLink(GameObject);
        Transform.LocalScale = new System.Numerics.Vector3(1.25f, 1.25f, 1f);
        Transform.TweenScale(1f, 0.25f).SetEase(Ease.OutBack).SetLink(GameObject);
    }
}
