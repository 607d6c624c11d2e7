using System.Numerics;
using Quillorb.Engine.Mathematics;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Rendering;
using Quillorb.Engine.Tweening;

/// <summary>A coin that pops out of a fallen zombie, hops twice to the left, fades and removes itself.</summary>
internal sealed class ZombieCoinHop : Component
{
    [Authored] internal SpriteRenderer? _sprite;

    protected override void OnStarted()
    {
        var p = Transform.Position;
        var r1 = Rng.Range(-2.5f, -1.5f);
        var r2 = Rng.Range(-0.6f, -0.4f);
        var sprite = _sprite;
        var sequence = Tween.Sequence()
            .Append(Transform.TweenJump(p with { X = p.X + r1 }, 0.5f, 1, 0.25f).SetEase(Ease.Linear))
            .Append(Transform.TweenJump(p with { X = p.X + r1 + r2 }, 0.3f, 1, 0.21f).SetEase(Ease.Linear))
            .AppendInterval(0.15f);
        if (sprite)
            sequence.Append(Tween.To(() => sprite!.Color.A, a => sprite!.Color = sprite.Color.WithAlpha(a), 0f, 0.2f));
        sequence.SetLink(GameObject).OnComplete(() => GameObject.Destroy(GameObject));
    }
}
