using Quillorb.Gameplay.Pegfall;

namespace Quillorb.Game.Tests.Battle;

/// <summary>The lane's zombies as the tests see them.</summary>
internal static class BattleZombies
{
    /// <summary>Kills every living zombie with an ordinary hit.</summary>
    public static void KillAll()
    {
        foreach (var zombie in ZombieEnemy.Alive.ToArray())
            zombie.TakeDamage(zombie.GetCurrentHealth(), false);
    }
}
