using System.Numerics;
using Quillorb.Engine.Animation;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Rendering;
using Quillorb.Engine.Tasks;
using Quillorb.Engine.Text;
using Quillorb.Engine.UI;
using Quillorb.Gameplay.Shop;

namespace Quillorb.Gameplay.Pegfall;

/// <summary>
/// The hero at the left end of the combat lane. Every conveyor delivery becomes one queued shot, fired at
/// the leftmost zombie in range whose pending damage does not yet cover its health. He keeps his health
/// (bar, number, damage popups), asks for a revive when he dies and drives his animator. The shooting is in
/// HeroController.Shooting.cs, health and popups in HeroController.Health.cs.
/// </summary>
public sealed partial class HeroController : Component
{
    /// <summary>Range searches stop before this distance along x from the fire point.</summary>
    internal const float MaxSearchRange = 18.5f;
    internal const float RangeStep = 2f;

    /// <summary>Half the width of a zombie's body, about: how far inside the view's edge a target must stand.</summary>
    internal const float TargetBodyHalfWidth = 0.6f;
    internal const float PopupZ = 8f;
    internal const string ShootTrigger = "Shoot";

    [Authored] internal ConveyorController? _conveyor;
    [Authored] internal GameObject? _bulletPrefab;
    [Authored] internal Transform? _firePoint;
    [Authored] internal float _baseFireDelay = 0.25f;
    [Authored] internal float _baseBulletSpeed = 15f;
    [Authored] internal float _baseBulletDmg = 1f;
    [Authored] internal float _maxShootDistance = 10f;
    [Authored] internal float _maxHealth = 100f;
    [Authored] internal float _baseHealth = 100f;
    [Authored] public Slider? healthSlider;
    [Authored] public Label? healthText;
    [Authored] public TextRenderer? damageTextPrefab;
    [Authored] internal Animator? _animator;
    [Authored] internal Transform? _gun;
    [Authored] internal float _gunRotateTime = 0.1f;
    [Authored] internal Animator? _gunFXAnimator;
    [Authored] public float popupOffsetY = 1.2f;
    [Authored] public float fastRiseY = 2.5f;
    [Authored] public float riseYTime = 1f;
    /// <summary>World height no damage number rises above (the HUD's lower edge); a popup that would starts lower.</summary>
    [Authored] public float popupCeilingY = float.PositiveInfinity;
    [Authored] public float fadeStartDelay = 0.75f;
    [Authored] public float fadeDuration = 0.25f;

    private float _currentHealth;
    // Sized for a wave's zombies, so it does not grow in the middle of the hero's first waves.
    private readonly Dictionary<Component, float> _pendingDamage = new(16);
    private readonly Dictionary<HeroState, int> _animations = new();
    // Room for a board's worth of shots from the start: growing it as deliveries pile up was garbage in play.
    private readonly Queue<AmmoLoad> _ammoQueue = new(AmmoQueueRoom);
    internal const int AmmoQueueRoom = 64;
    private int _bulletsInFlight;
    private int _ammo;
    private bool _shooting;
    private bool _topPaused;
    // The most jumps of an electric shot in this level, for sizing the shots kept ahead.
    private int _shotBounces;
    private AmmoDelivered? _onAmmoDelivered;
    private Action<bool>? _onTop;
    // Made once: the method group at each shot made a new delegate.
    private Action<Component, float>? _onBulletHit;

    /// <summary>The scene's hero; set when created, never cleared.</summary>
    public static HeroController? Instance { get => GameRun.Current.Hero; private set => GameRun.Current.Hero = value; }

    /// <summary>Raised when a shoot loop ends with no ammunition left.</summary>
    public event Action? AmmoDepleted;

    /// <summary>The upgrade multipliers; the same object for the hero's whole life.</summary>
    public HeroStats Stats { get; } = new();

    /// <summary>No shoot loop runs and no bullet is counted as flying.</summary>
    public bool IsIdle => !_shooting && _bulletsInFlight == 0;

    /// <summary>Shots queued and not yet fired.</summary>
    public int CurrentAmmo => _ammo;

    internal float CurrentHealth => _currentHealth;
    internal float MaxHealth => _maxHealth;
    internal int BulletsInFlight => _bulletsInFlight;
    internal bool IsShooting => _shooting;
    internal IReadOnlyCollection<AmmoLoad> QueuedAmmo => _ammoQueue;

    internal float PendingDamageOf(Component zombie) => _pendingDamage.TryGetValue(zombie, out var d) ? d : 0f;

    protected override void OnCreated()
    {
        Instance = this;
        // The shoot loop's token made with the level: his first round of shooting in play made it then.
        _ = DestroyCancellationToken;
        // The shoot loop's kept states and its shots' hit handler, so his first round in play makes neither.
        PooledSequenceBuilder.MakeAhead(this, static h => h.ShootLoop(), 2);
        _onBulletHit = OnBulletHit;
        _currentHealth = _maxHealth;
        if (healthSlider)
        {
            healthSlider!.MaxValue = _maxHealth;
            healthSlider.Value = _maxHealth;
        }
        if (healthText)
            healthText!.Text = FormatHealth(_maxHealth);

        _animations[HeroState.Shooting] = Animator.StringToHash("Shoot");
        _animations[HeroState.Walking] = Animator.StringToHash("Walk");
        _animations[HeroState.GunBack] = Animator.StringToHash("GunBack");
        _animations[HeroState.GunBackInvert] = Animator.StringToHash("GunBackInvert");
    }

    protected override void OnEnabled()
    {
        _onTop ??= OnTop;
        _onAmmoDelivered ??= OnAmmoDelivered;
        TopGameplayController.PauseChanged += _onTop;
        if (_conveyor)
            _conveyor!.AmmoDelivered += _onAmmoDelivered;
    }

    protected override void OnDisabled()
    {
        TopGameplayController.PauseChanged -= _onTop;
        if (_conveyor)
            _conveyor!.AmmoDelivered -= _onAmmoDelivered;
    }

    /// <summary>Hands the upgrade the hero to work on; each kind raises its own multiplier.</summary>
    public void ApplyUpgrade(HeroUpgrade up)
    {
        ArgumentNullException.ThrowIfNull(up);
        up.Apply(this);
        // A faster fire keeps more shots in flight: their copies are made now, in the shop, not in play.
        if (up is AttackSpeedUpgrade)
            KeepShotsAhead(_shotBounces);
    }

    /// <summary>Walking plays at half speed, every other state at full; then the state's trigger is set.</summary>
    public void ChangeState(HeroState state)
    {
        _animator!.Speed = state == HeroState.Walking ? 0.5f : 1f;
        _animator.SetTrigger(_animations[state]);
    }

    public void ChangeAnimatorSpeed(float value) => _animator!.Speed = value;

    /// <summary>The lane's slow-down factor, for an animator that should follow it.</summary>
    public void ApplyTopFactor(float k)
    {
        if (_animator)
            _animator!.Speed = k;
    }

    /// <summary>Called by the walk clip at each step.</summary>
    public void InvokeWalkEvent() => GameEvents.OnHeroWalk?.Invoke();

    private void OnTop(bool p) => _topPaused = p;

    // Kept texts: the hero's health repeats few values, and each hit wrote it anew.
    private static string FormatHealth(float value) => Invariant.Whole(value);
}
