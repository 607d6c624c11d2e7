using Quillorb.Engine.Objects;

namespace Quillorb.Game.Tests.Hero;

/// <summary>A stand-in zombie: health and a log of the hits it took.</summary>
internal sealed class FakeZombie : Component
{
    public float Hp;

    public List<(float Damage, bool IsCrit)> Hits { get; } = new();

    public float TotalDamage => Hits.Sum(h => h.Damage);
}
