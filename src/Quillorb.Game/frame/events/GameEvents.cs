/// <summary>
/// Game-wide notifications. Whoever sees the event raises the field; listeners add a callback when enabled
/// or created and remove it when disabled or destroyed; anyone may raise them. They are the current run's
/// (<see cref="GameRun.Events"/>).
/// A float argument of NaN asks the listener for its own default.
/// </summary>
public static class GameEvents
{
    private static GameEventHub Hub => GameRun.Current.Events;

    public static Action? OnStartGame { get => Hub.OnStartGame; set => Hub.OnStartGame = value; }
    public static Action? OnStopGame { get => Hub.OnStopGame; set => Hub.OnStopGame = value; }

    /// <summary>True when the level was won.</summary>
    public static Action<bool>? OnFinishGame { get => Hub.OnFinishGame; set => Hub.OnFinishGame = value; }

    /// <summary>Scroll (true) or stop (false), with a speed scale.</summary>
    public static Action<bool, float>? OnAnimateBackground { get => Hub.OnAnimateBackground; set => Hub.OnAnimateBackground = value; }

    /// <summary>Slide away (true) or pop back in (false), with a duration in seconds.</summary>
    public static Action<bool, float>? OnAnimateManhole { get => Hub.OnAnimateManhole; set => Hub.OnAnimateManhole = value; }

    public static Action? OnBulletCollisionWithPeg { get => Hub.OnBulletCollisionWithPeg; set => Hub.OnBulletCollisionWithPeg = value; }
    public static Action? OnBulletCollisionWithMultiZone { get => Hub.OnBulletCollisionWithMultiZone; set => Hub.OnBulletCollisionWithMultiZone = value; }
    public static Action? OnBulletThrow { get => Hub.OnBulletThrow; set => Hub.OnBulletThrow = value; }
    public static Action? OnHeroWalk { get => Hub.OnHeroWalk; set => Hub.OnHeroWalk = value; }
    public static Action? OnHeroShoot { get => Hub.OnHeroShoot; set => Hub.OnHeroShoot = value; }
    public static Action? OnHeroHit { get => Hub.OnHeroHit; set => Hub.OnHeroHit = value; }
    public static Action? OnHeroDeath { get => Hub.OnHeroDeath; set => Hub.OnHeroDeath = value; }
    public static Action? OnEnemyWalk { get => Hub.OnEnemyWalk; set => Hub.OnEnemyWalk = value; }
    public static Action? OnEnemyThrow { get => Hub.OnEnemyThrow; set => Hub.OnEnemyThrow = value; }
    public static Action? OnEnemyAttack { get => Hub.OnEnemyAttack; set => Hub.OnEnemyAttack = value; }
    public static Action? OnEnemyHit { get => Hub.OnEnemyHit; set => Hub.OnEnemyHit = value; }
    public static Action? OnEnemyDeath { get => Hub.OnEnemyDeath; set => Hub.OnEnemyDeath = value; }
    public static Action? OnCoinDrop { get => Hub.OnCoinDrop; set => Hub.OnCoinDrop = value; }
    public static Action? OnPegfallUpgradeDrop { get => Hub.OnPegfallUpgradeDrop; set => Hub.OnPegfallUpgradeDrop = value; }
    public static Action? OnElectricBulletFly { get => Hub.OnElectricBulletFly; set => Hub.OnElectricBulletFly = value; }
    public static Action? OnBulletSuckIn { get => Hub.OnBulletSuckIn; set => Hub.OnBulletSuckIn = value; }
    public static Action? OnBulletSuckOut { get => Hub.OnBulletSuckOut; set => Hub.OnBulletSuckOut = value; }
    public static Action? OnShopRefresh { get => Hub.OnShopRefresh; set => Hub.OnShopRefresh = value; }
    public static Action? OnPurchaseUpgradeWithMoney { get => Hub.OnPurchaseUpgradeWithMoney; set => Hub.OnPurchaseUpgradeWithMoney = value; }
    public static Action? OnPurchaseUpgradeWithoutMoney { get => Hub.OnPurchaseUpgradeWithoutMoney; set => Hub.OnPurchaseUpgradeWithoutMoney = value; }
    public static Action? OnUIButtonClick { get => Hub.OnUIButtonClick; set => Hub.OnUIButtonClick = value; }
    public static Action? OnSettingsToggleClick { get => Hub.OnSettingsToggleClick; set => Hub.OnSettingsToggleClick = value; }
    public static Action? OnWin { get => Hub.OnWin; set => Hub.OnWin = value; }
    public static Action? OnLose { get => Hub.OnLose; set => Hub.OnLose = value; }
    public static Action? OnRevive { get => Hub.OnRevive; set => Hub.OnRevive = value; }
    public static Action? OnShowStats { get => Hub.OnShowStats; set => Hub.OnShowStats = value; }
}
