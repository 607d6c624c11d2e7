namespace Quillorb.Gameplay.Pegfall;

/// <summary>The component a template of its kind carries; it behaves exactly as <see cref="ZombieEnemy"/>.</summary>
public sealed class ShootingZombie : ZombieEnemy
{
}
