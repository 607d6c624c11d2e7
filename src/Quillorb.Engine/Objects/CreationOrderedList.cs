namespace Quillorb.Engine.Objects;

/// <summary>
/// Components of one kind kept in creation order, with a copy to walk a pass over: what the pass creates or
/// destroys meanwhile leaves the copy alone. The copy is remade only at a pass after the set changed, so a
/// frame over an unchanged set copies and allocates nothing.
/// </summary>
internal sealed class CreationOrderedList<T>
    where T : Component
{
    private readonly List<T> _items = new();
    private readonly List<T> _pass = new();
    private bool _passStale;

    /// <summary>The members now, in creation order.</summary>
    public IReadOnlyList<T> Items => _items;

    public int Count => _items.Count;

    /// <summary>Adds <paramref name="item"/> at its creation place (usually the end: it is the newest).</summary>
    public void Add(T item)
    {
        var i = _items.Count;
        while (i > 0 && _items[i - 1]._creationId > item._creationId)
            i--;
        _items.Insert(i, item);
        _passStale = true;
    }

    /// <summary>Grows the list and its pass copy now to hold <paramref name="count"/>, so adding up to that many allocates nothing.</summary>
    public void KeepRoom(int count)
    {
        _items.EnsureCapacity(count);
        _pass.EnsureCapacity(count);
    }

    public void Remove(T item)
    {
        if (_items.Remove(item))
            _passStale = true;
    }

    /// <summary>The members as they are at the start of a pass; walk it, and skip the destroyed ones.</summary>
    public IReadOnlyList<T> BeginPass()
    {
        if (_passStale)
        {
            _pass.Clear();
            _pass.AddRange(_items);
            _passStale = false;
        }
        return _pass;
    }
}
