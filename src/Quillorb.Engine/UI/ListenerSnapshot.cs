namespace Quillorb.Engine.UI;

/// <summary>
/// The copy of a listener list an invoke walks, so listeners added or removed meanwhile wait for the next
/// call. One array is kept and handed back after each call; a call made from inside a listener gets its own.
/// </summary>
internal struct ListenerSnapshot<T>
    where T : class
{
    private T[]? _spare;

    /// <summary>The listeners as they are now, in the first <paramref name="count"/> slots.</summary>
    public T[] Take(List<T> listeners, out int count)
    {
        count = listeners.Count;
        // No listener: nothing to copy, so a slider or button nobody listens to never makes an array.
        if (count == 0)
            return [];
        var array = _spare is { } spare && spare.Length >= count ? spare : new T[Math.Max(count, 1)];
        _spare = null;
        listeners.CopyTo(array);
        return array;
    }

    /// <summary>Hands back an array from <see cref="Take"/>, cleared so it keeps no listener alive.</summary>
    public void Return(T[] array, int count)
    {
        if (array.Length == 0)
            return;
        Array.Clear(array, 0, count);
        _spare = array;
    }
}
