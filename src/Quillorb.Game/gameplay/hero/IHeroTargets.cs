using Quillorb.Engine.Objects;
using Quillorb.Engine.Physics;

namespace Quillorb.Gameplay.Pegfall;

/// <summary>
/// What the hero and his bullets need to know of the zombies: the living ones in list order, their health,
/// how to hurt one and which one a collider belongs to.
/// </summary>
internal interface IHeroTargets
{
    IReadOnlyList<Component> Alive { get; }

    float Health(Component zombie);

    void TakeDamage(Component zombie, float damage, bool isCrit);

    Component? FromCollider(Collider collider);
}
