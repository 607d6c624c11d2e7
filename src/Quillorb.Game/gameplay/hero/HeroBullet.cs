using System.Numerics;
using Code.Core.Utilities;
using Quillorb.Engine.Mathematics;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Particles;
using Quillorb.Engine.Physics;
using Quillorb.Engine.Rendering;
using Quillorb.Engine.Time;

namespace Quillorb.Gameplay.Pegfall;

/// <summary>
/// A shot of the hero. It homes on its zombie and damages it, with a chance of a critical hit; then, by the
/// one upgrade it carries, it is gone (plain), flies on through further zombies (penetrate), blasts the
/// zombies round it (explosive) or jumps to random further zombies (electric). Zombies after the first take
/// a share of the damage. Every damage dealt and the bullet's own end are reported to the hero.
/// </summary>
public sealed class HeroBullet : Component
{
    public const float FixedZ = 6f;
    internal const float MaxX = 30f;
    internal const float MinY = 10f;
    internal const float HitDistance = 1f;
    // More zombies than a wave brings with its clones and revivals.
    internal const int ZombiesRoom = 32;

    [Authored] internal Transform? _view;
    [Authored] internal Renderer? _meshRenderer;
    [Authored] internal GameObject? _penetrateTrail;
    [Authored] internal GameObject? _defaultTrail;
    [Authored] internal GameObject? _explosiveTrail;
    [Authored] internal GameObject? _explosionVFX;
    [Authored] internal GameObject? _electricVFX;
    [Authored] internal float _explosiveRadius;
    [Authored] internal float _penetrateSecondaryDmgK = 0.6f;
    [Authored] internal float _explosiveSecondaryDmgK = 0.5f;
    [Authored] internal float _electricSecondaryDmgK = 0.7f;

    private HeroController? _controller;
    private Component? _target;
    private float _speed;
    private float _damage;
    private float _critChance;
    private Action<Component, float>? _hitCallback;
    private bool _explosive;
    private float _radius;
    private bool _penetrate;
    private bool _electric;
    private int _bouncesLeft;
    private bool _tracking = true;
    private Vector2 _dir;
    private readonly HashSet<Component> _hit = new();
    // Kept for the next blast or bounce: a list made for each one was garbage at every hit.
    private readonly List<Component> _zombies = new();
    private BulletUpgradeType _upgradeType;
    private bool _reported;
    private bool _ended;
    private bool _cleared;

    // How a new copy looks, taken when it is made, to put a reused one back to it.
    private bool _lookTaken;
    private bool _defaultTrailOn;
    private bool _penetrateTrailOn;
    private bool _explosiveTrailOn;
    private bool _electricOn;
    private float _viewRotation;
    private Material? _sharedLook;
    // The copy of the shared look an upgraded shot paints, kept: a reused bullet made a new one each shot.
    private Material? _ownLook;
    private ParticleEffect[] _effects = [];

    internal Component? Target => _target;
    internal bool IsTracking => _tracking;
    internal int BouncesLeft => _bouncesLeft;
    internal BulletUpgradeType UpgradeType => _upgradeType;
    internal float Radius => _radius;
    internal IReadOnlyCollection<Component> HitZombies => _hit;

    /// <summary>
    /// Called once by the hero right after the bullet is made: whom to chase, how fast, how hard, the callback
    /// for each damage dealt and the one upgrade it carries (with the board bullet's sprite and bounces).
    /// </summary>
    public void Setup(HeroController ctrl, Component target, float speed, float dmg, float crit, Action<Component, float>? cb, AmmoLoad load)
    {
        var (pen, exp, ele, sp, radius, bounces) = load;
        _controller = ctrl;
        _target = target;
        _hitCallback = cb;
        _speed = speed;
        _damage = dmg;
        _critChance = crit;
        _penetrate = pen;
        _explosive = exp;
        _electric = ele;
        _radius = radius;
        _bouncesLeft = bounces;

        if (pen)
            ShowLook(_penetrateTrail, BulletUpgradeType.Penetrate);
        else if (exp)
            ShowLook(_explosiveTrail, BulletUpgradeType.Explosive);
        else if (ele)
            ShowLook(_electricVFX, BulletUpgradeType.Electric);
        else
            return; // a plain bullet keeps the template's look

        var colours = Configs.Get<BulletUpgradeColorConfig>();
        if (_meshRenderer)
        {
            var material = OwnLook(_meshRenderer!);
            material.MainColor = colours.GetBulletColor(_upgradeType);
            if (material.HasProperty(Material.OutlineColor))
                material.SetColor(Material.OutlineColor, colours.GetOutlineColor(_upgradeType));
            if (sp is not null)
                material.MainTexture = sp.Texture;
        }
    }

    // A copy of the shared look, as the renderer would make; the kept one is made that copy again.
    private Material OwnLook(Renderer renderer)
    {
        if (_ownLook is null || _sharedLook is null || !ReferenceEquals(renderer.SharedMaterial, _sharedLook))
            return _ownLook = renderer.Material;
        _ownLook.CopyFrom(_sharedLook);
        renderer.Material = _ownLook;
        return _ownLook;
    }

    protected override void OnCreated() => TakeLook();

    /// <summary>
    /// Takes how a new copy looks, once: at its creation, or ahead on a copy made switched off (nothing of it
    /// changes until it is first rented), so that its first shot finds the look taken.
    /// </summary>
    internal void TakeLook()
    {
        if (_lookTaken)
            return;
        _lookTaken = true;
        _defaultTrailOn = _defaultTrail && _defaultTrail!.ActiveSelf;
        _penetrateTrailOn = _penetrateTrail && _penetrateTrail!.ActiveSelf;
        _explosiveTrailOn = _explosiveTrail && _explosiveTrail!.ActiveSelf;
        _electricOn = _electricVFX && _electricVFX!.ActiveSelf;
        _viewRotation = _view ? _view!.LocalRotation : 0f;
        _sharedLook = _meshRenderer ? _meshRenderer!.SharedMaterial : null;
        // Made now, so a copy made ahead paints its first upgraded shot on it: the shot copies the look in.
        _ownLook = _sharedLook is null ? null : new Material(_sharedLook);
        _effects = GetComponentsInChildren<ParticleEffect>(includeInactive: true).ToArray();
        // Room for every zombie a shot hits, blasts or picks among, so its first hits in play grow neither.
        _hit.EnsureCapacity(ZombiesRoom);
        _zombies.EnsureCapacity(ZombiesRoom);
    }

    /// <summary>Puts a switched-off copy back to how a new copy starts, before it is switched on for its next shot.</summary>
    internal void PrepareReuse()
    {
        TakeLook();
        _controller = null;
        _target = null;
        _speed = _damage = _critChance = _radius = 0f;
        _hitCallback = null;
        _explosive = _penetrate = _electric = false;
        _bouncesLeft = 0;
        _tracking = true;
        _dir = Vector2.Zero;
        _hit.Clear();
        _zombies.Clear();
        _upgradeType = default;
        _reported = false;
        _ended = false;
        _cleared = false;
        SetActiveIfAny(_defaultTrail, _defaultTrailOn);
        SetActiveIfAny(_penetrateTrail, _penetrateTrailOn);
        SetActiveIfAny(_explosiveTrail, _explosiveTrailOn);
        SetActiveIfAny(_electricVFX, _electricOn);
        if (_view)
            _view!.LocalRotation = _viewRotation;
        if (_meshRenderer)
            _meshRenderer!.SharedMaterial = _sharedLook;
        foreach (var fx in _effects)
            fx.PrepareReuse();
    }

    private static void SetActiveIfAny(GameObject? go, bool active)
    {
        if (go)
            go!.SetActive(active);
    }

    private void ShowLook(GameObject? shown, BulletUpgradeType type)
    {
        shown!.SetActive(true);
        _defaultTrail!.SetActive(false);
        _upgradeType = type;
    }

    protected override void OnUpdate()
    {
        if (_ended)
            return;
        if (_tracking)
        {
            if (!_target)
            {
                End();
                return;
            }
            var delta = Flat(_target!.Transform.Position) - Flat(Transform.Position);
            var length = delta.Length();
            _dir = length <= 0.00001f ? Vector2.Zero : delta / length;
        }

        var p = Transform.Position;
        var step = _dir * _speed * GameTime.DeltaTime;
        p = new Vector3(p.X + step.X, p.Y + step.Y, FixedZ);
        Transform.Position = p;

        if (p.X > MaxX || p.Y < MinY)
        {
            End();
            return;
        }

        if (_view)
        {
            // The engine turns views about z only, so the slug simply points along its flight.
            _view!.LocalRotation = MathF.Atan2(_dir.Y, _dir.X) * 180f / MathF.PI;
        }

        if (_tracking && Vector2.Distance(Flat(_target!.Transform.Position), Flat(p)) <= HitDistance)
            OnReachedTarget();
    }

    private void OnReachedTarget()
    {
        var target = _target!;
        DealDamage(target);
        if (_explosive)
        {
            Explode();
            End();
        }
        else if (_electric)
        {
            BounceOrDie(target);
        }
        else if (_penetrate)
        {
            _tracking = false;
        }
        else
        {
            End();
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (_ended)
            return;
        var zombie = HeroTargets.Current.FromCollider(other);
        if (zombie is null || !zombie || _hit.Contains(zombie))
            return;
        DealDamage(zombie);
        if (_explosive)
        {
            Explode();
            End();
        }
        else if (_electric)
        {
            BounceOrDie(zombie);
        }
        else if (!_penetrate)
        {
            End();
        }
    }

    // The copy switches off at the end of the frame, where a one-off copy was destroyed, and waits for the
    // next shot; until then an ended bullet must not hit again (a plain shot touching one zombie would
    // otherwise still reach its target, or a second zombie, that frame).
    private void End()
    {
        _ended = true;
        GameObject.SwitchOffAtEndOfFrame(GameObject);
    }

    /// <summary>
    /// Clears a shot from the lane at the end of the frame, where a one-off shot was destroyed: until then it
    /// flies and hits as before; switched off, it reports to the hero and waits for reuse.
    /// </summary>
    internal void ClearFromLane()
    {
        _cleared = true;
        GameObject.SwitchOffAtEndOfFrame(GameObject);
    }

    private void BounceOrDie(Component exclude)
    {
        if (_bouncesLeft >= 1 && RandomNewTarget(exclude) is { } next)
        {
            _target = next;
            _bouncesLeft--;
            _tracking = true;
        }
        else
        {
            End();
        }
    }

    private void DealDamage(Component zombie)
    {
        var k = 1f;
        if (_hit.Count > 0)
            k = _penetrate ? _penetrateSecondaryDmgK : _explosive ? _explosiveSecondaryDmgK : _electric ? _electricSecondaryDmgK : 1f;
        var critical = Rng.Value < _critChance;
        var damage = k * _damage * (critical ? 2f : 1f);
        _hitCallback?.Invoke(zombie, damage);
        HeroTargets.Current.TakeDamage(zombie, damage, critical);
        _hit.Add(zombie);
    }

    private void Explode()
    {
        var at = Transform.Position;
        if (_explosionVFX)
            PooledEffects.Spawn(_explosionVFX!, at);
        // A snapshot: zombies the blast kills leave the list without hiding the ones behind them.
        var centre = Flat(at);
        var alive = HeroTargets.Current.Alive;
        _zombies.Clear();
        for (var i = 0; i < alive.Count; i++)
            _zombies.Add(alive[i]);
        for (var i = 0; i < _zombies.Count; i++)
        {
            var zombie = _zombies[i];
            if (!zombie || _hit.Contains(zombie))
                continue;
            if (Vector2.Distance(Flat(zombie.Transform.Position), centre) <= _explosiveRadius)
                DealDamage(zombie);
        }
        _zombies.Clear();
    }

    private Component? RandomNewTarget(Component exclude)
    {
        // By index: a foreach over the interface would box the list's enumerator.
        var alive = HeroTargets.Current.Alive;
        var candidates = _zombies;
        candidates.Clear();
        for (var i = 0; i < alive.Count; i++)
        {
            var zombie = alive[i];
            if (zombie && !ReferenceEquals(zombie, exclude) && !_hit.Contains(zombie))
                candidates.Add(zombie);
        }
        var next = candidates.Count == 0 ? null : candidates[Rng.Range(0, candidates.Count)];
        candidates.Clear();
        return next;
    }

    protected override void OnDisabled()
    {
        if (_ended || _cleared)
            Report();
    }

    protected override void OnDestroyed() => Report();

    private void Report()
    {
        if (_reported)
            return;
        _reported = true;
        if (_controller)
            _controller!.NotifyBulletDestroyed(_target, _damage);
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
