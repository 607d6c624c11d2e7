using Quillorb.Engine.Objects;
using Quillorb.Engine.Physics;

namespace Quillorb.Gameplay.Pegfall;

/// <summary>
/// The zombies the hero sees: the living zombies of the lane, unless a test puts its own targets here.
/// They belong to the run.
/// </summary>
internal static class HeroTargets
{
    internal static IHeroTargets Current
    {
        get => GameRun.Current.HeroTargets ?? Zombies.Instance;
        set => GameRun.Current.HeroTargets = value;
    }

    private sealed class Zombies : IHeroTargets
    {
        internal static readonly Zombies Instance = new();

        public IReadOnlyList<Component> Alive => ZombieEnemy.Alive;

        public float Health(Component zombie) => ((ZombieEnemy)zombie).GetCurrentHealth();

        public void TakeDamage(Component zombie, float damage, bool isCrit) => ((ZombieEnemy)zombie).TakeDamage(damage, isCrit);

        public Component? FromCollider(Collider collider) => collider.GameObject.GetComponentInParent<ZombieEnemy>();
    }
}
