/// <summary>The notifications of one run, reached as <see cref="GameEvents"/>; plain fields, so anyone may raise them.</summary>
public sealed class GameEventHub
{
    public Action? OnStartGame;
    public Action? OnStopGame;

    /// <summary>True when the level was won.</summary>
    public Action<bool>? OnFinishGame;

    /// <summary>Scroll (true) or stop (false), with a speed scale.</summary>
    public Action<bool, float>? OnAnimateBackground;

    /// <summary>Slide away (true) or pop back in (false), with a duration in seconds.</summary>
    public Action<bool, float>? OnAnimateManhole;

    public Action? OnBulletCollisionWithPeg;
    public Action? OnBulletCollisionWithMultiZone;
    public Action? OnBulletThrow;
    public Action? OnHeroWalk;
    public Action? OnHeroShoot;
    public Action? OnHeroHit;
    public Action? OnHeroDeath;
    public Action? OnEnemyWalk;
    public Action? OnEnemyThrow;
    public Action? OnEnemyAttack;
    public Action? OnEnemyHit;
    public Action? OnEnemyDeath;
    public Action? OnCoinDrop;
    public Action? OnPegfallUpgradeDrop;
    public Action? OnElectricBulletFly;
    public Action? OnBulletSuckIn;
    public Action? OnBulletSuckOut;
    public Action? OnShopRefresh;
    public Action? OnPurchaseUpgradeWithMoney;
    public Action? OnPurchaseUpgradeWithoutMoney;
    public Action? OnUIButtonClick;
    public Action? OnSettingsToggleClick;
    public Action? OnWin;
    public Action? OnLose;
    public Action? OnRevive;
    public Action? OnShowStats;
}
