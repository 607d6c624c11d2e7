/// <summary>
/// Game-wide notifications. Whoever sees the event raises the field; listeners add a callback when enabled
/// or created and remove it when disabled or destroyed. Plain fields on purpose: anyone may raise them.
/// A float argument of NaN asks the listener for its own default.
/// </summary>
public static class GameEvents
{
    public static Action? OnStartGame;
    public static Action? OnStopGame;

    /// <summary>True when the level was won.</summary>
    public static Action<bool>? OnFinishGame;

    /// <summary>Scroll (true) or stop (false), with a speed scale.</summary>
    public static Action<bool, float>? OnAnimateBackground;

    /// <summary>Slide away (true) or pop back in (false), with a duration in seconds.</summary>
    public static Action<bool, float>? OnAnimateManhole;

    public static Action? OnBulletCollisionWithPeg;
    public static Action? OnBulletCollisionWithMultiZone;
    public static Action? OnBulletThrow;
    public static Action? OnHeroWalk;
    public static Action? OnHeroShoot;
    public static Action? OnHeroHit;
    public static Action? OnHeroDeath;
    public static Action? OnEnemyWalk;
    public static Action? OnEnemyThrow;
    public static Action? OnEnemyAttack;
    public static Action? OnEnemyHit;
    public static Action? OnEnemyDeath;
    public static Action? OnCoinDrop;
    public static Action? OnPegfallUpgradeDrop;
    public static Action? OnElectricBulletFly;
    public static Action? OnBulletSuckIn;
    public static Action? OnBulletSuckOut;
    public static Action? OnShopRefresh;
    public static Action? OnPurchaseUpgradeWithMoney;
    public static Action? OnPurchaseUpgradeWithoutMoney;
    public static Action? OnUIButtonClick;
    public static Action? OnSettingsToggleClick;
    public static Action? OnWin;
    public static Action? OnLose;
    public static Action? OnRevive;
    public static Action? OnShowStats;
}
