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
    // Members made ahead of their use and not added yet: the list keeps room for them.
    private int _madeAhead;

    /// <summary>The members now, in creation order.</summary>
    public IReadOnlyList<T> Items => _items;

    public int Count => _items.Count;

    /// <summary>Adds <paramref name="item"/> at its creation place (usually the end: it is the newest).</summary>
    public void Add(T item)
    {
        // One made in play may grow the list: with room for those made ahead too, so theirs never grows it.
        KeepRoom(_items.Count + 1 + _madeAhead);
        var i = _items.Count;
        while (i > 0 && _items[i - 1]._creationId > item._creationId)
            i--;
        _items.Insert(i, item);
        _passStale = true;
    }

    /// <summary>
    /// Keeps room now for one more member made ahead of its use, added later: adding it (and every other one
    /// made ahead) then grows neither the list nor its pass copy.
    /// </summary>
    public void KeepRoomForMadeAhead()
    {
        _madeAhead++;
        KeepRoom(_items.Count + _madeAhead);
    }

    /// <summary>A member made ahead is about to be added, or was destroyed before it ever was.</summary>
    public void ForgetMadeAhead() => _madeAhead--;

    private void KeepRoom(int count)
    {
        _items.EnsureCapacity(count);
        _pass.EnsureCapacity(count);
    }

    public void Remove(T item)
    {
        // By reference: List.Remove makes its type's equality comparer at its first call, a frame into play.
        for (var i = 0; i < _items.Count; i++)
        {
            if (ReferenceEquals(_items[i], item))
            {
                _items.RemoveAt(i);
                _passStale = true;
                return;
            }
        }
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
