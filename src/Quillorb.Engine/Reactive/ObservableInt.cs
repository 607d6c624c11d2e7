using R3;

namespace Quillorb.Engine.Reactive;

/// <summary>
/// An integer value whose subscribers hear every assignment, in order, even when the value does not change.
/// R3's <see cref="ReactiveProperty{T}"/> skips a value equal to the current one by default; counters in the game
/// (a wallet set to the same amount, a repeated score) must still tell their views, so this one compares nothing.
/// Like R3's property it sends the current value to a new subscriber at once.
/// </summary>
public sealed class ObservableInt : ReactiveProperty<int>
{
    /// <summary>Creates the value holding <paramref name="initialValue"/>.</summary>
    public ObservableInt(int initialValue = 0)
        : base(initialValue, equalityComparer: null)
    {
    }
}
