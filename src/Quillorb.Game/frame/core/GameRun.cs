using Code.Audio;
using Code.Core.Service;
using Game.Systems.VibrationSystem;
using Quillorb.Engine.Hosting;
using Quillorb.Engine.Platform;
using Quillorb.Engine.Storage;
using Quillorb.Gameplay.Pegfall;

/// <summary>
/// The game's state for one run of one engine: the service and gameplay instances, the living zombies, the
/// lane's pause state, the notifications and the device facilities. <see cref="Quillorb.QuillorbGame.Start"/>
/// begins one; the static members the rest of the game reads (<c>GameController.Instance</c>,
/// <c>ZombieEnemy.Alive</c>, <c>GameEvents</c>…) are views of the run of the calling thread's engine, so two
/// engines side by side never share game state.
/// </summary>
public sealed class GameRun
{
    /// <summary>The run of the current engine; throws when the engine runs no game.</summary>
    public static GameRun Current
    {
        get
        {
            var engine = EngineContext.Current;
            return engine.HostState as GameRun
                ?? throw new InvalidOperationException("This engine runs no game: start it with QuillorbGame.Start (a test building parts alone: GameRun.Begin).");
        }
    }

    /// <summary>Gives <paramref name="engine"/> a fresh run, forgetting whatever the one before it held.</summary>
    public static GameRun Begin(EngineContext engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var run = new GameRun();
        engine.HostState = run;
        return run;
    }

    /// <summary>True once <see cref="Quillorb.QuillorbGame.Start"/> has launched the game in this run.</summary>
    internal bool Launched;

    internal IBootstrap? Bootstrap;
    internal IGameService? Game;
    internal ISceneService? Scene;
    internal IUIController? UI;
    internal IWalletService? Wallet;
    internal LevelsService? Levels;
    internal IAnalyticsService? Analytics;
    internal SoundService? Sound;
    internal VibrationService? Vibration;

    internal GameController? GameController;
    internal HeroController? Hero;
    internal InputHandler? Input;
    internal PauseBannerController? PauseBanner;
    internal PegfallUpgradeManager? Upgrades;
    internal EnemyWaveManager? Waves;
    internal IHeroTargets? HeroTargets;

    /// <summary>The living zombies, in the order they came to life.</summary>
    internal readonly List<ZombieEnemy> AliveZombies = new();
    // The enemy templates built while the splash is up, for the next enemy factory to take.
    internal Quillorb.Gameplay.EnemyFactory.Pair[]? ZombieTemplatesAhead;

    // The reused copies of templates (see TemplatePool), one pool per template.
    internal readonly System.Runtime.CompilerServices.ConditionalWeakTable<Quillorb.Engine.Objects.Component, object> Pools = new();

    // The pools' fill still under way over frames, and the filler making it (gone with its scene).
    internal (IEnumerator<bool> Steps, Quillorb.Gameplay.Pegfall.PoolsFiller Filler)? PoolsFilling;

    internal bool LanePaused = true;
    internal float LaneFactor = 1f;
    internal Action<bool>? LanePauseChanged;
    // The switched-on zombies, told of each pause change after the event's listeners.
    internal readonly List<ZombieEnemy> LanePauseZombies = new();

    internal Action<int>? CoinsChanged;
    internal Action<int>? GemsChanged;
    internal Action<PopupUI>? PopupShowing;
    internal Action<PopupUI>? PopupHiding;

    internal KeyValueStore? Store;
    internal IAnalyticsBackend? AnalyticsBackend;
    internal IHaptics? Haptics;
    internal string DataFolder = "";

    /// <summary>The run's notifications, reached as <see cref="GameEvents"/>.</summary>
    public GameEventHub Events { get; } = new();
}
