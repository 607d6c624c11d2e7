using System.Numerics;
using Quillorb.Engine.Animation;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Physics;
using Quillorb.Engine.Rendering;
using Quillorb.Engine.Text;
using Quillorb.Engine.UI;

namespace Quillorb.Gameplay.Pegfall;

/// <summary>
/// An enemy of the combat lane: walks left on its row, queues for an attack point in front of the hero (or
/// stops at its range when it throws), then attacks on its own clock. Damage and death live in the other
/// partial files.
/// </summary>
public partial class ZombieEnemy : Component
{
    public enum State
    {
        Walk = 0,
        Queue = 1,
        Attack = 2,
    }

    /// <summary>The living zombies, in the order they were created.</summary>
    public static List<ZombieEnemy> Alive => GameRun.Current.AliveZombies;

    public static readonly int HashHit = Animator.StringToHash("Hit");
    public static readonly int HashAttack = Animator.StringToHash("Attack");
    internal static readonly int HashDeath = Animator.StringToHash("Death");

    /// <summary>Shortest interval, in scaled seconds, between two hit flinches.</summary>
    public const float HitCooldown = 0.1f;

    [Authored] public Slider? healthSlider;
    [Authored] public Label? healthText;
    [Authored] public TextRenderer? damageTextPrefab;
    [Authored] public float popupOffsetY = 1.2f;
    [Authored] public float fastRiseY = 2.5f;
    [Authored] public float riseYTime = 1f;
    /// <summary>World height no damage number rises above (the HUD's lower edge); a popup that would starts lower.</summary>
    [Authored] public float popupCeilingY = float.PositiveInfinity;
    [Authored] public float fadeStartDelay = 0.75f;
    [Authored] public float fadeDuration = 0.25f;
    [Authored] internal SpriteRenderer?[] _renderers = [];
    [Authored] public GameObject? bloodFXPrefab;
    [Authored] public GameObject? goldVFXPrefab;
    [Authored] public GameObject? firstDeathVFXPrefab;
    [Authored] public GameObject? secondDeathVFXPrefab;
    [Authored] public float dissolveDuration = 1f;
    [Authored] internal Rigidbody? _rb;
    [Authored] internal CircleCollider? _col;
    [Authored] public float accel = 8f;
    [Authored] public float linearDrag = 2f;
    [Authored] public float minQueueY = 9.81f;
    [Authored] public float boostForce = 300f;
    [Authored] internal bool _isRanged;
    [Authored] internal Animator? _anim;
    [Authored] public GameObject? projectilePrefab;

    /// <summary>Raised once per accepted hit with the hit's full damage.</summary>
    public event Action<float>? OnDamaged;

    /// <summary>Raised once, at death, with the zombie's kind.</summary>
    public event Action<EnemyKind>? OnDead;

    internal float _maxHp;
    internal float _hp;
    internal float _damage;
    internal float _attackSpeed;
    internal float _speed;
    internal int _income;
    internal float _attackDistance;
    internal EnemyTypeData? _enemyData;

    internal AttackPointManager? _pm;
    internal Transform? _slot;
    internal bool _topPaused;
    internal State _st = State.Walk;
    internal float _nextAttackTime;
    internal bool _isDead;
    internal bool _hpBarShown;
    internal bool _committed;
    internal int _blockers;
    internal float _lastHitTime;

    /// <summary>The kind of the stat record; <see cref="EnemyKind.Normal"/> before <see cref="Setup"/>.</summary>
    public EnemyKind Kind => _enemyData?.Kind ?? default;

    public State CurrentState => _st;

    public bool IsDead => _isDead;

    public bool IsRanged => _isRanged;

    public float MaxHealth => _maxHp;

    public float GetCurrentHealth() => _hp;

    /// <summary>Copies the kind's stats; called by the factory right after creation.</summary>
    public void Setup(EnemyTypeData d)
    {
        ArgumentNullException.ThrowIfNull(d);
        _enemyData = d;
        _maxHp = d.Health;
        _hp = d.Health;
        _damage = d.Damage;
        _attackSpeed = d.AttackSpeed;
        _attackDistance = d.AttackDistance;
        _income = d.Income;
        _speed = d.MovementSpeed;
        if (healthSlider)
        {
            healthSlider!.MaxValue = _maxHp;
            healthSlider.Value = _maxHp;
        }
        SetHealthText(_maxHp);
    }

    public void InjectManager(AttackPointManager pm) => _pm = pm;

    /// <summary>The wave's health multiplier; values at or below 0 or within 0.0001 of 1 change nothing.</summary>
    public void ApplyHealthMultiplier(float k)
    {
        if (k <= 0f || MathF.Abs(k - 1f) < 0.0001f)
            return;
        _maxHp *= k;
        _hp *= k;
        if (healthSlider)
        {
            healthSlider!.MaxValue = _maxHp;
            healthSlider.Value = _hp;
        }
        SetHealthText(_hp);
    }

    /// <summary>One step of the lane's slow-down or speed-up: the factor compounds on the present velocity.</summary>
    public void ApplyTopFactor(float k)
    {
        if (_anim)
            _anim!.Speed = k;
        if (_rb)
            _rb!.Velocity *= k;
    }

    protected override void OnCreated()
    {
        _rb ??= GetComponent<Rigidbody>();
        _col ??= GetComponent<CircleCollider>();
        if (_rb)
        {
            _rb!.GravityScale = 0f;
            _rb.LinearDrag = linearDrag;
            _rb.FreezeRotation = true;
            _rb.CollisionDetection = CollisionDetectionMode.Continuous;
        }
        _anim ??= GetComponentInChildren<Animator>();
        if (healthSlider)
            healthSlider!.GameObject.SetActive(false);
        Alive.Add(this);
    }

    protected override void OnEnabled() => TopGameplayController.ListenForPause(this);

    protected override void OnDisabled()
    {
        TopGameplayController.StopListeningForPause(this);
        EndLifeWork();
    }

    internal void OnLanePauseChanged(bool paused) => _topPaused = paused;

    protected override void OnDestroyed()
    {
        Alive.Remove(this);
        if (_pm)
            _pm!.ReleaseZombie(this);
    }

    /// <summary>
    /// Room for <paramref name="count"/> zombies in the lists every zombie joins as it comes on (the living,
    /// the lane's pause listeners), so the first waves' zombies grow neither.
    /// </summary>
    internal static void KeepRoomFor(int count)
    {
        Alive.EnsureCapacity(count);
        GameRun.Current.LanePauseZombies.EnsureCapacity(count);
    }

    // The lane controller hands each step of its fades to every living zombie.
    internal static void ApplyFactorToAlive(float k)
    {
        // By index, no snapshot: a fade sets the factor every frame and applying it changes no list.
        var alive = Alive;
        for (var i = 0; i < alive.Count; i++)
        {
            if (alive[i])
                alive[i].ApplyTopFactor(k);
        }
    }

    private void SetHealthText(float value)
    {
        if (healthText)
            healthText!.Text = Invariant.Whole(value);
    }

    private Vector3 Position => Transform.Position;
}
