/*
 * Sets up the battle the zombie tests play in, and gives them short ways to spawn zombies and read
 * what happened. The constructor does all the building in one Host.Run call: the fake wallet and
 * UI become the static service instances first, then come the conveyor, lane, hero, attack points,
 * factory and HUD. Last it subscribes a recorder to each zombie event, and Times returns what
 * those recorders stored. Tests pass the stat records of the kinds they mean to spawn, usually
 * made with Stats.
 */
using System.Numerics;
using Quillorb.Engine.Hosting;
using Quillorb.Engine.Objects;
using Quillorb.Engine.UI;
using Quillorb.Gameplay;
using Quillorb.Gameplay.Pegfall;

namespace Quillorb.Game.Tests.Zombies;

/// <summary>
/// A headless combat lane: the conveyor and the real hero of their content, the attack points and the enemy
/// factory of the zombie content over a stat table of the test's own, a HUD wave bar and a wallet. Records
/// the zombie notifications with the scaled time they were raised at.
/// </summary>
internal sealed class ZombieScene : SceneFixture
{
    public ZombieScene(params EnemyTypeData[] types)
    {
        Host.Run(() =>
        {
            WalletService.Instance = Wallet;
            UIService.Instance = Ui;
            var root = new GameObject("Battle");
            var ammo = GameObject.CreateChild(ConveyorContent.AmmoPointName, root.Transform);
            ammo.Transform.Position = LaneContent.HeroAmmoPointPosition;
            // The conveyor has to exist before the hero, whose Build takes it, and Lane before the
            // hero, points and factory placed under it.
            var conveyor = ConveyorContent.Build(root.Transform);
            Lane = GameObject.CreateChild("Lane", root.Transform).Transform;
            Hero = HeroContent.Build(Lane, conveyor);
            // Both callbacks are replaced by ones that do nothing, so the hero can call them
            // without a revive screen or input to act on.
            Hero._askRevive = _ => { };
            Hero._stopBulletsAndInput = _ => { };
            Points = ZombieContent.BuildAttackPoints(Lane);
            // With no records given, the table holds one default Stats() record, a Normal zombie.
            Factory = ZombieContent.BuildFactory(Lane, new EnemyTypeDatabase(types.Length > 0 ? types : [Stats()]));
            Top = new GameObject("Top").AddComponent<TopGameplayController>();
            var hud = new GameObject("HUD");
            var slider = hud.AddComponent<Slider>();
            slider.MaxValue = 100f;
            slider.Value = 0f;
            var hudUi = hud.AddComponent<GameUI>();
            hudUi.Bind(slider, hud.AddComponent<Label>());
            // FakeUi.Get throws until this is set, so code that asks for the HUD can only run
            // after it.
            Ui.Hud = hudUi;
            Top.SmoothResume();
            // Subscribed last, so the lists hold nothing raised while the scene was being built.
            GameEvents.OnEnemyAttack += Recorder("attack");
            GameEvents.OnEnemyThrow += Recorder("throw");
            GameEvents.OnEnemyHit += Recorder("hit");
            GameEvents.OnEnemyDeath += Recorder("death");
            GameEvents.OnCoinDrop += Recorder("coin");
            GameEvents.OnPegfallUpgradeDrop += Recorder("drop");
        });
    }

    protected override int StepLimit => 3000;

    public Transform Lane { get; private set; } = null!;

    public HeroController Hero { get; private set; } = null!;

    public AttackPointManager Points { get; private set; } = null!;

    public EnemyFactory Factory { get; private set; } = null!;

    public TopGameplayController Top { get; private set; } = null!;

    public FakeWallet Wallet { get; } = new();

    public FakeUi Ui { get; } = new();

    /// <summary>Notification name → the scaled times it was raised at.</summary>
    public Dictionary<string, List<float>> Events { get; } = new();

    public float Now => (float)Host.Engine.Clock.TimeSinceStart;

    public float HeroX => Hero.Transform.Position.X;

    /// <summary>
    /// A name that was never recorded gives an empty list, so a test can assert a count of 0; a
    /// misspelt name reads as 0 as well.
    /// </summary>
    public List<float> Times(string name) => Events.TryGetValue(name, out var list) ? list : [];

    /// <summary>A stat record; the defaults make a quick melee zombie.</summary>
    public static EnemyTypeData Stats(EnemyKind kind = EnemyKind.Normal, float health = 10f, float damage = 10f,
        float attackSpeed = 2f, float distance = 1.5f, float speed = 2f, int income = 15, float chance = 0f) => new()
        {
            Kind = kind,
            Health = health,
            Damage = damage,
            AttackSpeed = attackSpeed,
            AttackDistance = distance,
            MovementSpeed = speed,
            Income = income,
            PegfallUpgradeChance = chance,
        };

    /// <summary>
    /// Depth is fixed at 11. A factory result of null becomes an exception here, so tests can use
    /// the zombie without a null check.
    /// </summary>
    public ZombieEnemy Spawn(EnemyKind kind = EnemyKind.Normal, float x = 0f, float y = 10.8f)
    {
        ZombieEnemy? zombie = null;
        Host.Run(() => zombie = Factory.SpawnEnemy(kind, new Vector3(x, y, 11f)));
        return zombie ?? throw new InvalidOperationException($"No zombie of kind {kind}.");
    }

    /// <summary>
    /// The returned action looks up its list when the event is raised, creates it on the first one,
    /// and stores the clock's time at that moment.
    /// </summary>
    private Action Recorder(string name) => () =>
    {
        if (!Events.TryGetValue(name, out var list))
            Events[name] = list = new List<float>();
        list.Add(Now);
    };

    /// <summary>
    /// Refuses every purchase and leaves the balances as they are; a balance changes only when
    /// something sets it.
    /// </summary>
    internal sealed class FakeWallet : IWalletService
    {
        public int Coins { get; set; }

        public int Gems { get; set; }

        public bool TryBuy(int price, Currency currency) => false;

        public bool CanBuy(int price, Currency currency) => false;
    }

    internal sealed class FakeUi : IUIController
    {
        public GameUI? Hud { get; set; }

        public Quillorb.Engine.Rendering.Camera? UICamera => null;

        public bool HasOpenedPopups => false;

        /// <summary>
        /// Hud is the only screen. Asking for a type it is not, or asking before it is set, throws
        /// with the name of the type.
        /// </summary>
        public T Get<T>() where T : BaseCanvasUI =>
            Hud as T ?? throw new InvalidOperationException($"No screen of class {typeof(T).Name} is registered.");
    }
}
