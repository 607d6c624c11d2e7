using System.Numerics;
using System.Runtime.CompilerServices;
using Quillorb.Engine.Input;
using Quillorb.Engine.Mathematics;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Tasks;

namespace Quillorb.Gameplay.Pegfall;

/// <summary>
/// Runs the waves of the current level: spawns each wave's zombies one at a time on spawn rows at the
/// right of the lane, behind the spawn gate (lane paused or next wave awaited), and tallies the damage
/// and kills of the zombies it spawned for the win and lose popups. The zombie side (factory, tracking,
/// the living count) is in EnemyWaveManager.Zombies.cs.
/// </summary>
public sealed partial class EnemyWaveManager : Component
{
    /// <summary>Most recent rows a new spawn avoids while another row is free.</summary>
    public const int RecentRows = 4;

    [Authored] internal Transform[] _rows = [];
    [Authored] internal float _interval = 0.4f;
    [Authored] internal float _baseZ = 11f;
    [Authored] internal float _rowStepZ = 0.1f;

    private readonly Dictionary<EnemyKind, int> _enemyKinds = new();
    // One more than it keeps: a pick is queued before the oldest leaves.
    private readonly Queue<int> _recent = new(RecentRows + 1);
    private readonly List<int> _candidates = new();
    private LevelData? _level;
    private CancellationTokenSource? _waveStop;
    private CancellationTokenSource? _spareStop;

    /// <summary>The scene's manager; set when created, never cleared.</summary>
    public static EnemyWaveManager? Instance { get => GameRun.Current.Waves; private set => GameRun.Current.Waves = value; }

    /// <summary>Kills per kind of the zombies spawned by the waves since the level was loaded.</summary>
    public IReadOnlyDictionary<EnemyKind, int> EnemyKinds => _enemyKinds;

    /// <summary>Total damage dealt to the zombies spawned by the waves since the level was loaded.</summary>
    public float DamageDone { get; private set; }

    /// <summary>The loaded level; null before the first <see cref="LoadLevel"/>.</summary>
    public LevelData? LevelData => _level;

    /// <summary>Seconds between two spawns.</summary>
    public float SpawnInterval => _interval;

    /// <summary>The row picks so far, oldest first (at most <see cref="RecentRows"/>).</summary>
    internal IReadOnlyCollection<int> RecentPicks => _recent;

    protected override void OnCreated()
    {
        Instance = this;
        // What the waves use from their first spawn on, made with the manager: the tallies' handlers, the
        // first wave's stop (a stop never used comes back for the next wave), the row picks and the wave's state.
        _onDamaged = AddDamage;
        _onDead = CountKill;
        _spareStop = CancellationTokenSource.CreateLinkedTokenSource(DestroyCancellationToken);
        _candidates.EnsureCapacity(_rows.Length);
        PooledSequenceBuilder.MakeAhead(this, static m => m.PlayWaveAsync(0), 2);
    }

    protected override void OnUpdate()
    {
        // Debug key: the skill shop screen in any phase.
        if (GameInput.GetKeyDown(Key.Space))
            Services.UI.Get<SkillShopUI>().Show();
    }

    /// <summary>Takes the level at the levels service's index and clears the tallies. Called at each level start.</summary>
    public void LoadLevel()
    {
        // No modulo: the levels service keeps its index inside the list.
        Load(Configs.Get<LevelContainer>().Levels[Services.Level.LevelIndex.CurrentValue]);
    }

    /// <summary>Takes <paramref name="level"/> as the running level and clears the tallies.</summary>
    internal void Load(LevelData level)
    {
        _level = level;
        ForgetTracked();
        _enemyKinds.Clear();
        DamageDone = 0f;
    }

    // The conditions of its waits, made with the manager: a lambda is made where it is first reached, which
    // would be in play.
    private readonly Func<EnemyWaveManager, bool> _gateOpen = static _ => IsGateOpen();
    private readonly Func<EnemyWaveManager, bool> _waveCleared = static m => m.AliveCount() == 0;

    /// <summary>
    /// Spawns wave <paramref name="waveIdx"/> of the loaded level; completes once everything is spawned and
    /// no zombie is alive, at once for an index past the last wave.
    /// </summary>
    // Kept (made ahead with the manager): a wave's waits are reused, so a whole wave allocates nothing once its zombies are pooled.
    [AsyncMethodBuilder(typeof(PooledSequenceBuilder))]
    public async ValueTask PlayWaveAsync(int waveIdx)
    {
        var level = _level ?? throw new InvalidOperationException("No level loaded.");
        if (waveIdx >= level.Waves.Count)
            return;
        var wave = level.Waves[waveIdx];
        var hpMul = wave.HealthMultiplier;
        var intervalMs = (int)(_interval * 1000f);
        // Ends with the manager, so a wave of a reloaded scene spawns nothing into the next one, or at StopWave.
        // Each running wave has a stop of its own; one never used comes back for the next wave.
        var stop = _spareStop is { IsCancellationRequested: false } spare
            ? spare
            : CancellationTokenSource.CreateLinkedTokenSource(DestroyCancellationToken);
        _spareStop = null;
        _waveStop = stop;
        var ct = stop.Token;
        try
        {
            // By index: the sequence is a read-only list, whose enumerator would be boxed.
            var groups = wave.SpawnSequence;
            for (var g = 0; g < groups.Count; g++)
            {
                var group = groups[g];
                for (var i = 0; i < group.Count; i++)
                {
                    await Wait.UntilReused(this, _gateOpen, ct, checkNow: true);
                    var row = PickRow();
                    SpawnTracked(group.Kind, RowPosition(row), row, hpMul);
                    // Also after a failed spawn and after the last one.
                    await Wait.Milliseconds(intervalMs, ct: ct);
                }
            }
            await Wait.UntilReused(this, _waveCleared, ct, checkNow: true);
        }
        finally
        {
            // A stop once used is not reused: the next wave's check throws it away.
            _spareStop = stop;
        }
    }

    /// <summary>Ends the running wave where it stands: it spawns no more and its task ends cancelled.</summary>
    public void StopWave() => _waveStop?.Cancel();

    /// <summary>A random row not among the last four picks while one is free, else any row.</summary>
    internal int PickRow()
    {
        var n = _rows.Length;
        _candidates.Clear();
        for (var r = 0; r < n; r++)
        {
            if (!_recent.Contains(r))
                _candidates.Add(r);
        }
        var pick = _candidates.Count > 0 ? _candidates[Rng.Range(0, _candidates.Count)] : Rng.Range(0, n);
        _recent.Enqueue(pick);
        if (_recent.Count > RecentRows)
            _recent.Dequeue();
        return pick;
    }

    internal Vector3 RowPosition(int row)
    {
        var p = _rows[row].Position;
        return new Vector3(p.X, p.Y, _baseZ - _rowStepZ * row);
    }

    // A controller left over from an unloaded scene gates nothing.
    private static bool IsGateOpen()
        => !TopGameplayController.IsPaused
            && !(GameController.Instance is { } game && EngineObject.Exists(game) && game.IsWaitingForNextWave);

    private void AddDamage(float damage) => DamageDone += damage;

    internal void CountKill(EnemyKind kind) => _enemyKinds[kind] = _enemyKinds.TryGetValue(kind, out var n) ? n + 1 : 1;

    private int AliveCount() => LivingZombies();

    /// <summary>Zombies alive in the lane, whoever spawned them.</summary>
    internal static int LivingZombies() => ZombieEnemy.Alive.Count;
}
