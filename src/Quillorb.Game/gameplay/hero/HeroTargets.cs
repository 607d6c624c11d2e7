using Quillorb.Engine.Objects;
using Quillorb.Engine.Physics;

namespace Quillorb.Gameplay.Pegfall;

/// <summary>
/// The zombies the hero sees. Per thread, because tests run their engines side by side; a scene with no
/// zombies of its own sees none.
/// </summary>
internal static class HeroTargets
{
    [ThreadStatic] private static IHeroTargets? t_current;

    internal static IHeroTargets Current
    {
        get => t_current ??= Empty.Instance;
        set => t_current = value;
    }

    private sealed class Empty : IHeroTargets
    {
        internal static readonly Empty Instance = new();

        public IReadOnlyList<Component> Alive => Array.Empty<Component>();

        public float Health(Component zombie) => 0f;

        public void TakeDamage(Component zombie, float damage, bool isCrit)
        {
        }

        public Component? FromCollider(Collider collider) => null;
    }
}
