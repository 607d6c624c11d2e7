using System.Numerics;
using System.Runtime.CompilerServices;
using Quillorb.Engine.Hosting;
using Quillorb.Engine.Input;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Physics;
using Quillorb.Engine.Rendering;
using Quillorb.Engine.Tasks;
using Quillorb.Engine.Tweening;
using Quillorb.Engine.UI;

namespace Quillorb.Gameplay.Pegfall;

/// <summary>
/// The throwing hand: the player's only control on the board. The battle flow raises it for each throw;
/// a tap on the board swings it down, lets go of a first bullet and drops the rest of the burst at a
/// fixed interval while it follows the finger sideways. Then it closes and hides.
/// </summary>
public sealed class InputHandler : Component
{
    /// <summary>World rotation (z degrees) of every bullet the hand spawns.</summary>
    public static readonly float kBulletRot = 90f;

    /// <summary>Full size of a throw icon; a spent one has scale 0.</summary>
    public const float IconFullScale = 4.050141f;

    [Authored] internal PauseBannerController? _pauseBannerController;
    [Authored] internal int _burstCount = 5;
    [Authored] internal float _burstDelaySec = 0.1f;
    [Authored] internal Component? _factoryProvider;
    [Authored] internal int _pickupLayer;
    [Authored] internal Transform? _handRoot;
    [Authored] internal Transform? _lid;
    [Authored] internal Transform? _spawnPoint;
    [Authored] internal float _handHiddenY = 12f;
    [Authored] internal float _handReadyY = 9f;
    [Authored] internal float _handThrowY = 7.16f;
    [Authored] internal float _lidClosedY = -2.31f;
    [Authored] internal float _lidOpenY = -1.22f;
    [Authored] internal float _prepareTime = 0.25f;
    [Authored] internal float _throwTime = 0.15f;
    [Authored] internal float _closeTime = 0.25f;
    [Authored] internal float _minX = -5f;
    [Authored] internal float _maxX = 5f;
    [Authored] internal List<Transform> _attemptIcons = [];
    [Authored] internal float _iconShrinkTime = 0.2f;
    [Authored] internal Ease _iconEase = Ease.InBack;

    private IBulletFactory? _factory;
    private int _bulletsLeft;
    private bool _handActive;
    private bool _inputEnabled;
    private bool _attemptSent;
    private bool _restStarted;
    private bool _burstDone;

    // Counts raises and aborts, so a burst still running for an earlier raise stops.
    private int _raise;

    // The hand's moves are kept and played again: every throw swings, closes and raises it.
    internal PropertyTween<float>? _swing;
    internal PropertyTween<float>? _lidOpen;
    private PropertyTween<float>? _raiseToReady;
    internal Sequence? _close;
    internal PropertyTween<Vector3>?[] _iconShrinks = [];
    private float _bulletZ;
    private BulletController? _pendingDrop;
    private bool _attemptsUIInitialized;

    /// <summary>The scene's hand; set when created, never cleared.</summary>
    public static InputHandler? Instance { get => GameRun.Current.Input; private set => GameRun.Current.Input = value; }

    /// <summary>Upgrade pickups may be dragged only until the raised hand is tapped.</summary>
    public static bool CanDragUpgrades => Instance is not null && !Instance._attemptSent;

    /// <summary>The first accepted tap of a raised hand.</summary>
    public event Action? AttemptStarted;

    /// <summary>Each bullet of a burst.</summary>
    public event Action? BulletSpawned;

    /// <summary>Each multiplier-zone clone.</summary>
    public event Action? BulletCloneSpawned;

    public bool IsHandActive => _handActive;
    public bool IsInputEnabled => _inputEnabled;
    public int BulletsLeft => _bulletsLeft;
    public Transform? HandRoot => _handRoot;
    public Transform? SpawnPoint => _spawnPoint;
    public IReadOnlyList<Transform> AttemptIcons => _attemptIcons;

    protected override void OnCreated()
    {
        Instance = this;
        _factory = _factoryProvider as IBulletFactory;
        if (_handRoot is not null)
            _handRoot.LocalPosition = _handRoot.LocalPosition.WithY(_handHiddenY);
        if (_lid is not null)
            _lid.LocalPosition = _lid.LocalPosition.WithY(_lidClosedY);
        if (_spawnPoint is not null)
            _bulletZ = _spawnPoint.Position.Z;
    }

    protected override void OnUpdate()
    {
        if (_handActive && _attemptSent)
            FollowPointer();
        if (_inputEnabled && GameInput.GetMouseButtonDown(0))
            HandleTap();
    }

    private void FollowPointer()
    {
        var camera = Camera.Main;
        if (camera is null || _handRoot is null)
            return;
        var world = camera.ScreenToWorldPoint(GameInput.MousePosition);
        var x = Math.Clamp(world.X, _minX, _maxX);
        _handRoot.Position = _handRoot.Position with { X = x };
    }

    private void HandleTap()
    {
        if (!IsPointerInsidePlayField() || EventSystem.Current.IsPointerOverUI() || IsPointerOverPickup())
            return;
        if (!_attemptSent)
        {
            // A burst the battle flow does not count (outside throwing, or no throw left) would fall for
            // nobody and leave the raised hand spent.
            if (!BattleTakesThrow())
                return;
            // The icon of the throw this tap spends, read before the battle flow counts it down.
            var spentIcon = (GameController.Instance?.AttemptsLeft ?? 0) - 1;
            AttemptStarted?.Invoke();
            ShrinkIcon(spentIcon);
            _attemptSent = true;
        }
        PlayThrowSwing();
        SpawnFirstBullet();
    }

    // Without a battle flow (a bare hand) every tap throws.
    private static bool BattleTakesThrow()
        => GameController.Instance is not { } game || !EngineObject.Exists(game) || game.TakesThrow;

    // The desktop host hands on points in the letterbox bars as they are, so the game can refuse them.
    private static bool IsPointerInsidePlayField()
    {
        var engine = EngineContext.Current;
        var p = GameInput.MousePosition;
        return p.X >= 0f && p.Y >= 0f && p.X < engine.ScreenWidth && p.Y < engine.ScreenHeight;
    }

    private bool IsPointerOverPickup()
    {
        var camera = Camera.Main;
        if (camera is null)
            return false;
        var world = camera.ScreenToWorldPoint(GameInput.MousePosition);
        var hit = EngineContext.Current.Physics.OverlapPoint(new Vector2(world.X, world.Y), _pickupLayer);
        return hit is not null && PegfallUpgradePickup.IsPickup(hit.GameObject);
    }

    private void ShrinkIcon(int n)
    {
        if (n < 0 || n >= _attemptIcons.Count)
            return;
        var icon = _attemptIcons[n];
        EngineContext.Current.Tweens.Kill(icon);
        if (_iconShrinks.Length != _attemptIcons.Count)
            Array.Resize(ref _iconShrinks, _attemptIcons.Count);
        if (_iconShrinks[n] is { } kept)
        {
            kept.Restart();
            return;
        }
        MakeIconShrink(n);
    }

    private PropertyTween<Vector3> MakeIconShrink(int n)
        => _iconShrinks[n] = _attemptIcons[n].TweenScale(Vector3.Zero, _iconShrinkTime).SetEase(_iconEase).SetUpdate(true).SetAutoKill(false);

    /// <summary>
    /// Makes the moves a throw plays (the swing and the lid, the close, each icon's shrink, the pause banner's)
    /// now, killed before they ever advance, so a level's first throw plays them again as later throws do;
    /// and the spawn point's room for the bullets it holds, and the token its bursts end with.
    /// </summary>
    internal void BuildMovesAhead()
    {
        if (_pauseBannerController)
            _pauseBannerController!.BuildMovesAhead();
        // The bullets a throw holds before letting go of them.
        _spawnPoint?.KeepRoomForChildren(_spawnPoint.ChildCount + _burstCount);
        // The token a burst ends with, made at its first use otherwise: the first throw's swing.
        _ = DestroyCancellationToken;
        if (_handRoot is null || _lid is null)
            return;
        if (_swing is null || _lidOpen is null)
        {
            MakeSwing(_handRoot, _lid);
            _swing!.Kill();
            _lidOpen!.Kill();
        }
        if (_close is null)
            MakeClose(_handRoot, _lid).Kill();
        if (_iconShrinks.Length != _attemptIcons.Count)
            Array.Resize(ref _iconShrinks, _attemptIcons.Count);
        for (var n = 0; n < _iconShrinks.Length; n++)
        {
            if (_iconShrinks[n] is null)
                MakeIconShrink(n).Kill();
        }
    }

    private void PlayThrowSwing()
    {
        var hand = _handRoot!;
        var lid = _lid!;
        var tweens = EngineContext.Current.Tweens;
        tweens.Kill(hand);
        tweens.Kill(lid);
        hand.LocalPosition = hand.LocalPosition with { X = 0f };
        if (_swing is null || _lidOpen is null)
        {
            MakeSwing(hand, lid);
            return;
        }
        _swing.Restart();
        _lidOpen.Restart();
    }

    private void MakeSwing(Transform hand, Transform lid)
    {
        _swing = hand.TweenLocalMoveY(_handThrowY, _throwTime).SetEase(Ease.OutQuad).SetAutoKill(false).OnComplete(OnSwingDone);
        _lidOpen = lid.TweenLocalMoveY(_lidOpenY, _throwTime).SetEase(Ease.OutQuad).SetAutoKill(false);
    }

    private void OnSwingDone()
    {
        if (_pendingDrop)
        {
            DetachAndDrop(_pendingDrop!);
            _pendingDrop = null;
        }
        if (!_restStarted)
        {
            _restStarted = true;
            RestOfBurstAsync(_raise, DestroyCancellationToken).Forget();
        }
        else if (_burstDone && _handActive)
        {
            // A tap while the hand closed replayed the swing and killed the close: close again.
            CloseAndHide();
        }
    }

    private void SpawnFirstBullet()
    {
        if (_bulletsLeft <= 0 || _factory is null)
            return;
        var bullet = _factory.SpawnBullet(_spawnPoint!.Position2D);
        if (!bullet)
            return;
        Attach(bullet!, preserveZ: false);
        SetSimulated(bullet!, false);
        _pendingDrop = bullet;
        _bulletZ = bullet!.Transform.Position.Z;
        _bulletsLeft--;
        RaiseBulletSpawned();
    }

    // Pooled: a throw's sequence allocates nothing once the game has thrown a few.
    [AsyncMethodBuilder(typeof(PooledSequenceBuilder))]
    private async ValueTask RestOfBurstAsync(int raise, CancellationToken ct)
    {
        var delayMs = (int)(_burstDelaySec * 1000f);
        while (_bulletsLeft > 0)
        {
            if (!await Wait.TryMilliseconds(delayMs, ct) || raise != _raise)
                return;
            var bullet = _factory?.SpawnBullet(_spawnPoint!.Position2D);
            if (!bullet)
                continue;
            Attach(bullet!, preserveZ: true);
            SetSimulated(bullet!, false);
            DetachAndDrop(bullet!);
            _bulletsLeft--;
            RaiseBulletSpawned();
        }
        _burstDone = true;
        CloseAndHide();
    }

    private void RaiseBulletSpawned()
    {
        BulletSpawned?.Invoke();
        GameEvents.OnBulletThrow?.Invoke();
    }

    private void Attach(BulletController bullet, bool preserveZ)
    {
        var t = bullet.Transform;
        var spawn = _spawnPoint!;
        t.SetParent(spawn, worldPositionStays: false);
        t.LocalPosition = Vector3.Zero;
        t.LocalScale = spawn.LossyScale.Inverse();
        t.Rotation = kBulletRot;
        if (preserveZ)
            t.Position = t.Position with { Z = _bulletZ };
    }

    private static void DetachAndDrop(BulletController bullet)
    {
        SetSimulated(bullet, true);
        var t = bullet.Transform;
        t.Position = t.Position with { Z = bullet.ZPosition };
        t.SetParent(null, worldPositionStays: true);
        t.LocalScale = new Vector3(0.85f);
        bullet.Drop();
    }

    private static void SetSimulated(BulletController bullet, bool simulated)
    {
        var body = bullet.GetComponent<Rigidbody>();
        if (body is not null)
            body.Simulated = simulated;
    }

    private void CloseAndHide()
    {
        if (_close is not null)
        {
            _close.Restart();
            return;
        }
        MakeClose(_handRoot!, _lid!);
    }

    private Sequence MakeClose(Transform hand, Transform lid)
        => _close = Tween.Sequence()
            .Append(lid.TweenLocalMoveY(_lidClosedY, _closeTime).SetEase(Ease.InSine))
            .Join(hand.TweenLocalMoveY(_handHiddenY, _closeTime + 0.05f).SetEase(Ease.InSine))
            .SetTarget(hand)
            .SetAutoKill(false)
            .OnComplete(OnClosed);

    private void OnClosed()
    {
        _handActive = false;
        _inputEnabled = false;
    }

    /// <summary>Raises the hand for a new throw; does nothing while the hand is still up.</summary>
    public bool StartThrowAttempt(bool showBanner = true)
    {
        if (_handActive)
            return false;
        if (showBanner && _pauseBannerController)
            _pauseBannerController!.Show();
        _pendingDrop = null;
        _bulletsLeft = _burstCount;
        _handActive = true;
        _inputEnabled = true;
        _attemptSent = false;
        _restStarted = false;
        _burstDone = false;
        _raise++;
        var hand = _handRoot!;
        EngineContext.Current.Tweens.Kill(hand);
        hand.LocalPosition = hand.LocalPosition with { X = 0f };
        if (_raiseToReady is null)
            _raiseToReady = hand.TweenLocalMoveY(_handReadyY, _prepareTime).SetEase(Ease.OutSine).SetAutoKill(false);
        else
            _raiseToReady.Restart();
        if (!_attemptsUIInitialized)
        {
            ResetAttemptsUI();
            _attemptsUIInitialized = true;
        }
        return true;
    }

    /// <summary>Shows one full icon per throw left and hides the rest.</summary>
    public void ResetAttemptsUI() => ResetIconsFor(GameController.Instance?.AttemptsLeft ?? 0);

    internal void ResetIconsFor(int n)
    {
        var tweens = EngineContext.Current.Tweens;
        for (var i = 0; i < _attemptIcons.Count; i++)
        {
            var icon = _attemptIcons[i];
            tweens.Kill(icon);
            icon.LocalScale = new Vector3(i < n ? IconFullScale : 0f);
        }
    }

    public void EnableInput() => _inputEnabled = true;

    public void DisableInput() => _inputEnabled = false;

    /// <summary>Called by a multiplier zone once per clone it makes.</summary>
    public void NotifyClone() => BulletCloneSpawned?.Invoke();

    /// <summary>Puts the hand away at once and ends its burst; a held bullet stays where it is.</summary>
    public void AbortCurrentAttempt()
    {
        if (!_handActive)
            return;
        _raise++;
        var tweens = EngineContext.Current.Tweens;
        tweens.Kill(_handRoot!);
        tweens.Kill(_lid!);
        _handRoot!.LocalPosition = _handRoot.LocalPosition.WithY(_handHiddenY);
        _lid!.LocalPosition = _lid.LocalPosition.WithY(_lidClosedY);
        _pendingDrop = null;
        _handActive = false;
        _inputEnabled = false;
        _attemptSent = false;
        _restStarted = true;
    }
}
