using Quillorb.Engine.Mathematics;

namespace Quillorb.Gameplay.Pegfall;

/// <summary>Small list helpers of the shop.</summary>
public static class LExt
{
    /// <summary>An item at a uniform random index in [0, count), drawn from <see cref="Rng"/>.</summary>
    /// <exception cref="InvalidOperationException">The list is empty.</exception>
    public static T RandomItem<T>(this IReadOnlyList<T> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (list.Count == 0)
            throw new InvalidOperationException("cannot draw from an empty list");
        return list[Rng.Range(0, list.Count)];
    }
}
