using Quillorb.Engine.Objects;
using Quillorb.Engine.Physics;
using Quillorb.Gameplay.Pegfall;

namespace Quillorb.Game.Tests.Hero;

/// <summary>The living list of fake zombies, kept as the real one is: a zombie at 0 health leaves it at once.</summary>
internal sealed class FakeTargets : IHeroTargets
{
    public List<Component> Living { get; } = new();

    public IReadOnlyList<Component> Alive => Living;

    public float Health(Component zombie) => ((FakeZombie)zombie).Hp;

    public void TakeDamage(Component zombie, float damage, bool isCrit)
    {
        var fake = (FakeZombie)zombie;
        if (fake.Hp <= 0f)
            return;
        fake.Hits.Add((damage, isCrit));
        fake.Hp = MathF.Max(0f, fake.Hp - damage);
        if (fake.Hp <= 0f)
        {
            Living.Remove(fake);
            HeroController.Instance?.NotifyBulletDestroyed(fake, 0f);
        }
    }

    public Component? FromCollider(Collider collider) => collider.GameObject.GetComponent<FakeZombie>();
}
