using System.Numerics;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Tweening;

namespace Quillorb.Gameplay.Pegfall;

/// <summary>
/// The tweens carrying one scheduled bullet, kept so a clear can kill them without completing. A delivery
/// is reused for later bullets: its tweens are kept and played again, bound to the new bullet, since a
/// shot every fraction of a second made a new set each time. The conveyor makes a few ahead, and a kept
/// one laid out for another leaving offset is laid out again from the same tweens.
/// </summary>
internal sealed class ConveyorDelivery
{
    private readonly ConveyorController _owner;
    private Transform _transform = null!;
    private Vector3 _lastOnFirstJump;
    private Vector3 _lastOnSecondJump;
    private JumpTween? _toInlet;
    private PropertyTween<Vector3>? _shrink;
    private Action? _leaveOutlet;

    public ConveyorDelivery(ConveyorController owner) => _owner = owner;

    public GameObject Bullet { get; private set; } = null!;

    /// <summary>Seconds from the batch's start to this bullet's leaving; the kept timeline has it built in.</summary>
    public float Offset { get; private set; } = float.NaN;

    public Sequence? Sequence { get; private set; }

    /// <summary>The jump from the outlet to the ammo point; made when the first jump ends.</summary>
    public JumpTween? SecondJump { get; private set; }

    /// <summary>True while none of its tweens moves a bullet any more, so it can carry another.</summary>
    public bool IsIdle => Sequence is not { IsActive: true } && SecondJump is not { IsActive: true };

    /// <summary>Sends <paramref name="bullet"/> on its way to <paramref name="inlet"/>, leaving after <paramref name="offset"/>.</summary>
    public void Start(GameObject bullet, float offset, Vector3 inlet, float arcHeight, float timeToInlet, float timeToAmmo, float deliveredScale)
    {
        Bullet = bullet;
        _transform = bullet.Transform;
        _lastOnFirstJump = _transform.Position;
        if (Sequence is null || timeToInlet != _toInlet!.Duration || timeToAmmo != _shrink!.Duration || arcHeight != _toInlet.Power)
        {
            Build(offset, inlet, arcHeight, timeToInlet, timeToAmmo, deliveredScale);
            Sequence!.SetTarget(bullet).SetLink(bullet);
            return;
        }
        if (offset != Offset)
            Lay(Sequence.Clear(), offset);
        _toInlet.ChangeEndValue(inlet).SetTarget(_transform);
        _shrink.ChangeEndValue(new Vector3(deliveredScale)).SetTarget(_transform);
        Sequence.SetTarget(bullet).SetLink(bullet).Restart();
    }

    /// <summary>
    /// Makes the tweens now, for a bullet later: built and killed at once, before they ever advance, so the
    /// first bullet it carries restarts them as a later one does.
    /// </summary>
    public void BuildAhead(Vector3 inlet, Vector3 ammo, float arcHeight, float timeToInlet, float timeToAmmo, float deliveredScale)
    {
        Build(0f, inlet, arcHeight, timeToInlet, timeToAmmo, deliveredScale);
        BuildSecondJump(ammo, arcHeight, timeToAmmo);
        Kill();
    }

    // Same timeline as a one-off delivery: wait, jump into the inlet, come out, shrink onto the ammo point.
    private void Build(float offset, Vector3 inlet, float arcHeight, float timeToInlet, float timeToAmmo, float deliveredScale)
    {
        Sequence?.Kill();
        _toInlet = Tween.Jump(() => _transform.Position, v => _transform.Position = v, inlet, arcHeight, 1, timeToInlet)
            .SetTarget(_transform)
            .SetEase(Ease.InSine)
            .OnStart(static () => GameEvents.OnBulletSuckIn?.Invoke())
            .OnUpdate(() => ConveyorController.TurnTowardMotion(_transform, ref _lastOnFirstJump));
        _shrink = Tween.To(() => _transform.LocalScale, v => _transform.LocalScale = v, new Vector3(deliveredScale), timeToAmmo)
            .SetTarget(_transform);
        _leaveOutlet ??= () => _owner.LeaveOutlet(this);
        Sequence = Lay(Tween.Sequence(), offset)
            .SetAutoKill(false)
            .OnComplete(() => _owner.Deliver(this));
    }

    private Sequence Lay(Sequence sequence, float offset)
    {
        Offset = offset;
        return sequence
            .AppendInterval(offset)
            .Append(_toInlet!)
            .AppendCallback(_leaveOutlet!)
            .Append(_shrink!);
    }

    /// <summary>The jump off the outlet onto <paramref name="ammo"/>, from where the bullet stands now.</summary>
    public void StartSecondJump(Vector3 ammo, float arcHeight, float timeToAmmo)
    {
        _lastOnSecondJump = _transform.Position;
        if (SecondJump is null || SecondJump.Duration != timeToAmmo || SecondJump.Power != 2f * arcHeight)
        {
            SecondJump?.Kill();
            BuildSecondJump(ammo, arcHeight, timeToAmmo).SetLink(Bullet);
            return;
        }
        SecondJump.ChangeEndValue(ammo).SetTarget(_transform).SetLink(Bullet).Restart();
    }

    private JumpTween BuildSecondJump(Vector3 ammo, float arcHeight, float timeToAmmo)
        => SecondJump = Tween.Jump(() => _transform.Position, v => _transform.Position = v, ammo, 2f * arcHeight, 1, timeToAmmo)
            .SetTarget(_transform)
            .SetEase(Ease.OutQuad)
            .SetAutoKill(false)
            .OnStart(static () => GameEvents.OnBulletSuckOut?.Invoke())
            .OnUpdate(() => ConveyorController.TurnTowardMotion(_transform, ref _lastOnSecondJump));

    public void Kill()
    {
        Sequence?.Kill();
        SecondJump?.Kill();
    }
}
