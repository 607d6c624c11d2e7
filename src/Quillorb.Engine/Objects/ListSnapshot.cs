namespace Quillorb.Engine.Objects;

/// <summary>
/// The copy of a list a call walks (listeners to call, routines to stop), so items added or removed meanwhile
/// wait for the next call. One array is kept and handed back after each call; a call made from inside gets its own.
/// </summary>
internal struct ListSnapshot<T>
    where T : class
{
    private T[]? _spare;

    /// <summary>The items as they are now, in the first <paramref name="count"/> slots.</summary>
    public T[] Take(List<T> items, out int count)
    {
        count = items.Count;
        // Nothing to copy, so a slider or button nobody listens to never makes an array.
        if (count == 0)
            return [];
        var array = _spare is { } spare && spare.Length >= count ? spare : new T[Math.Max(count, 1)];
        _spare = null;
        items.CopyTo(array);
        return array;
    }

    /// <summary>Hands back an array from <see cref="Take"/>, cleared so it keeps nothing alive.</summary>
    public void Return(T[] array, int count)
    {
        if (array.Length == 0)
            return;
        Array.Clear(array, 0, count);
        // Room kept meanwhile for more items stays.
        if (_spare is null || _spare.Length <= array.Length)
            _spare = array;
    }

    /// <summary>Makes the array for a call over <paramref name="count"/> items now, so that call makes none.</summary>
    public void KeepRoom(int count)
    {
        if (count > 0 && (_spare is null || _spare.Length < count))
            _spare = new T[count];
    }
}
