using Quillorb.Engine.Objects;
using Quillorb.Engine.Rendering;
using Quillorb.Engine.Tasks;
using Quillorb.Engine.Time;

namespace Quillorb.Gameplay.Pegfall;

/// <summary>
/// The battle flow of the game scene: level start, the three phases and the throws of a wave.
/// This file holds the data and the life-cycle hooks; the level start is in GameController.Start.cs and
/// the throw handling in GameController.Throws.cs; combat, wave end, shop, revive and the screens are
/// in their own partial files.
/// </summary>
public sealed partial class GameController : Component
{
    [Authored] internal int _maxAttempts = 5;
    [Authored] internal InputHandler? _input;
    [Authored] internal ConveyorController? _conveyor;
    [Authored] internal TopGameplayController? _top;
    [Authored] internal HeroController? _hero;
    [Authored] internal SkillShopManager? _shop;
    [Authored] internal EnemyWaveManager? _waveMgr;
    [Authored] internal PegfallBuilder? _pegfallBuilder;
    [Authored] internal Transform? _biomContainer;

    private int _attemptsLeft;
    private int _spawned;
    private int _currentWave;
    private bool _combatRunning;
    private bool _waitingForNextWave;
    private bool _combatPaused;
    private bool _gamePaused;
    private int _pendingDeathVisuals;
    private int _delivered;
    private readonly List<EnemyKind> _revivePool = new();
    private bool _revivePending;
    private bool _ignoreWaveClear;
    private GamePhase _phase = GamePhase.Pegfall;
    private GamePhase _prePausePhase = GamePhase.Pegfall;

    /// <summary>The board background; the pickups tint it while one is dragged.</summary>
    [Authored] public SpriteRenderer? BgRenderer;

    /// <summary>The scene's controller; set when created, never cleared.</summary>
    public static GameController? Instance { get => GameRun.Current.GameController; private set => GameRun.Current.GameController = value; }

    public GamePhase CurrentPhase => _phase;
    public bool CombatPaused => _combatPaused;
    public int Spawned => _spawned;
    public int Delivered => _delivered;
    public bool IsWaitingForNextWave => _waitingForNextWave;
    public int AttemptsLeft => _attemptsLeft;
    public int MaxAttempts => _maxAttempts;
    public int CurrentWaveId => _currentWave;

    /// <summary>A tap on the raised hand now starts a counted throw: throwing, with a throw left.</summary>
    public bool TakesThrow => _phase == GamePhase.Pegfall && _attemptsLeft > 0;

    /// <summary>Zombie deaths whose first death effect has not played yet.</summary>
    public int PendingDeathVisuals => _pendingDeathVisuals;

    /// <summary>A revive has finished; the next delivered bullet brings the removed zombies back.</summary>
    public bool IsRevivePending => _revivePending;

    protected override void OnCreated()
    {
        Instance = this;
        // Its sequences' token made with the level: the first one to end with it in play made it then.
        _ = DestroyCancellationToken;
        MakeSequencesAhead();
        GameTime.TargetFrameRate = 60;
        if (_input is not null)
        {
            _input.AttemptStarted += OnAttemptStarted;
            _input.BulletSpawned += OnBulletSpawned;
            _input.BulletCloneSpawned += OnBulletSpawned;
        }
        if (_conveyor is not null)
            _conveyor.AmmoDelivered += _onDelivered ??= OnBulletDelivered;
        if (_hero is not null)
            _hero.AmmoDepleted += _onAmmoEmpty ??= OnHeroAmmoEmpty;
        GameEvents.OnRevive += _onRevive ??= OnRevive;
        _top?.OnPegfallStarted();
    }

    // The kept states of its sequences, so their first runs in play allocate none; the wave's sequences run
    // one at a time but may meet for a frame, the ammunition check once for each time the hero runs dry.
    private void MakeSequencesAhead()
    {
        const int once = 2;
        PooledSequenceBuilder.MakeAhead(this, static g => g.RunWaveAsync(0), once);
        PooledSequenceBuilder.MakeAhead(this, static g => g.AfterWaveCleared(), once);
        PooledSequenceBuilder.MakeAhead(this, static g => g.OpenShopAsync(), once);
        PooledSequenceBuilder.MakeAhead(this, static g => g.RunHeroTransitionSequence(default), once);
        PooledSequenceBuilder.MakeAhead(this, static g => g.StartReviveSequenceAsync(), once);
        PooledSequenceBuilder.MakeAhead(this, static g => g.SpawnReviveSequenceAsync(null!, 0f), once);
        PooledSequenceBuilder.MakeAhead(this, static g => g.WaitForRevivedWaveEnd(default), once);
        PooledSequenceBuilder.MakeAhead(this, static g => g.HeroAmmoEmptyAsync(), LevelPools.AmmoChecks);
        _spareKinds.Push(new List<EnemyKind>(LevelPools.RevivedAtOnce));
        // The wave end's bullet clean-up finds a board's worth of bullets without growing its lists.
        _boardBullets.EnsureCapacity(LevelPools.BoardBullets);
        _laneBullets.EnsureCapacity(LevelPools.LaneShots);
        _zones.EnsureCapacity(LevelPools.Zones);
    }

    // The conveyor and the hero go with the scene; the run's revive notification would outlive it.
    protected override void OnDestroyed() => GameEvents.OnRevive -= _onRevive;

    protected override void OnStarted()
    {
        OnSceneStart();
    }
}
