using System.Numerics;
using Quillorb.Engine.Mathematics;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Rendering;
using Quillorb.Engine.Tweening;

/// <summary>
/// A coin that pops out of a fallen zombie, hops twice to the left, fades and goes: a copy rented from its
/// template's pool switches off for the next death, a one-off copy removes itself.
/// </summary>
internal sealed class ZombieCoinHop : Component
{
    [Authored] internal SpriteRenderer? _sprite;

    // Kept from the first hop of this copy and played again with new landing points.
    private Sequence? _hop;
    private JumpTween? _firstJump;
    private JumpTween? _secondJump;
    private ZombieCoinHop? _template;

    protected override void OnStarted()
    {
        var p = Transform.Position;
        var r1 = Rng.Range(-2.5f, -1.5f);
        var r2 = Rng.Range(-0.6f, -0.4f);
        var first = p with { X = p.X + r1 };
        var second = p with { X = p.X + r1 + r2 };
        if (_hop is not null)
        {
            _firstJump!.ChangeEndValue(first);
            _secondJump!.ChangeEndValue(second);
            _hop.Restart();
            return;
        }
        BuildHop(first, second);
    }

    // Apart, so the fade's captures are only allocated when the hop is really made.
    private void BuildHop(Vector3 first, Vector3 second)
    {
        var sprite = _sprite;
        _firstJump = Transform.TweenJump(first, 0.5f, 1, 0.25f).SetEase(Ease.Linear);
        _secondJump = Transform.TweenJump(second, 0.3f, 1, 0.21f).SetEase(Ease.Linear);
        var sequence = Tween.Sequence()
            .Append(_firstJump)
            .Append(_secondJump)
            .AppendInterval(0.15f);
        if (sprite)
            sequence.Append(Tween.To(() => sprite!.Color.A, a => sprite!.Color = sprite.Color.WithAlpha(a), 0f, 0.2f));
        _hop = sequence.SetLink(GameObject).SetAutoKill(false).OnComplete(End);
    }

    /// <summary>
    /// On a copy made ahead, still switched off: builds its hop, killed at once (before its first advance it
    /// sets nothing and runs no callback, and a restart lists it anew where a hop made then would be), so its
    /// first hop only aims and restarts it as a later one does.
    /// </summary>
    internal void BuildHopAhead()
    {
        if (_hop is not null)
            return;
        var p = Transform.Position;
        BuildHop(p, p);
        _hop!.Kill();
    }

    /// <summary>For a copy kept by its template's pool: the look it had when it was copied.</summary>
    internal void PrepareReuse()
    {
        if (_sprite && _template is not null && _template._sprite)
            _sprite!.Color = _template._sprite!.Color;
    }

    /// <summary>Marks this copy as rented from <paramref name="template"/>'s pool.</summary>
    internal void RentedFrom(ZombieCoinHop template) => _template = template;

    private void End()
    {
        if (_template is not null)
            GameObject.SwitchOffAtEndOfFrame(GameObject);
        else
            GameObject.Destroy(GameObject);
    }
}
