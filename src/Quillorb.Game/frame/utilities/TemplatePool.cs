using System.Numerics;
using Quillorb.Engine.Objects;

namespace Code.Core.Utilities;

/// <summary>
/// Copies of one template, reused: a copy is free again once its object is switched off (and not
/// destroyed). <see cref="Rent"/> hands out a free one, renewed (it updates, draws and starts as a copy made
/// now), placed and switched on, or a new copy; what the switched-off copy kept from its last use is the
/// renter's to reset. <see cref="Prefill"/> makes copies ahead, while nothing is on screen to wait for them.
/// One pool per template and game run, so engines never share copies.
/// </summary>
internal sealed class TemplatePool<T> where T : Component
{
    private readonly T _template;
    private readonly List<T> _copies = new();
    // Made ahead and never switched on: nothing of them ran yet, so they come on exactly as a new copy does.
    private readonly List<T> _unused = new();

    private TemplatePool(T template) => _template = template;

    /// <summary>Copies made so far that are still alive, in use, free or made ahead.</summary>
    internal int Count => Alive(_copies) + Alive(_unused);

    private static int Alive(List<T> copies)
    {
        var n = 0;
        foreach (var c in copies)
        {
            if (EngineObject.Exists(c))
                n++;
        }
        return n;
    }

    /// <summary>The pool of <paramref name="template"/> in the current game run.</summary>
    internal static TemplatePool<T> For(T template)
        => (TemplatePool<T>)GameRun.Current.Pools.GetValue(template, static t => new TemplatePool<T>((T)t));

    /// <summary>
    /// Makes switched-off copies until the pool holds <paramref name="count"/>. Made now, they run nothing and
    /// take nothing in play's order (no hook, random draw, body or collider id) until rented, when they come
    /// on as a copy made at that moment. Nothing is made for a template that is itself switched off.
    /// <paramref name="prepare"/>, when given, runs on each copy made now, while it is still switched off: it
    /// builds ahead what a copy keeps between uses, so even its first use allocates nothing.
    /// </summary>
    internal void Prefill(int count, Action<T>? prepare = null)
    {
        if (!_template.GameObject.ActiveSelf)
            return;
        DropDead(_copies);
        DropDead(_unused);
        while (_copies.Count + _unused.Count < count)
        {
            var made = GameObject.InstantiateSwitchedOff(_template, _template.Transform.LocalPosition);
            prepare?.Invoke(made);
            _unused.Add(made);
        }
        // Room for every copy in use at once, so handing out those made ahead never grows the list.
        _copies.EnsureCapacity(_copies.Count + _unused.Count);
    }

    /// <summary>
    /// A free copy switched on at <paramref name="position"/> (rotation 0), or a new copy there. A reused one
    /// runs its <paramref name="beforeReuse"/> while still switched off, then its enable hooks as it comes on.
    /// </summary>
    internal T Rent(Vector3 position, Action<T>? beforeReuse = null) => Rent(position, 0f, beforeReuse);

    /// <summary>
    /// As <see cref="Rent(Vector3, Action{T}?)"/>, turned to <paramref name="rotation"/> before it comes on.
    /// <paramref name="beforeOn"/>, when given, runs on every copy handed out (reused, made ahead or new) just
    /// before its hooks run: after <paramref name="beforeReuse"/> on a reused one, and on a new one between
    /// its copying and its created hooks.
    /// </summary>
    internal T Rent(Vector3 position, float rotation, Action<T>? beforeReuse, Action<T>? beforeOn = null)
    {
        for (var i = _copies.Count - 1; i >= 0; i--)
        {
            var copy = _copies[i];
            if (!EngineObject.Exists(copy))
            {
                _copies.RemoveAt(i); // gone with its scene
                continue;
            }
            if (copy.GameObject.ActiveSelf)
                continue;
            Place(copy, position, rotation);
            beforeReuse?.Invoke(copy);
            beforeOn?.Invoke(copy);
            copy.GameObject.SetActive(true);
            return copy;
        }
        while (_unused.Count > 0)
        {
            var ahead = _unused[^1];
            _unused.RemoveAt(_unused.Count - 1);
            if (!EngineObject.Exists(ahead))
                continue;
            Place(ahead, position, rotation);
            beforeOn?.Invoke(ahead);
            _copies.Add(ahead);
            ahead.GameObject.SetActive(true);
            return ahead;
        }
        T made;
        if (beforeOn is null)
        {
            made = GameObject.Instantiate(_template, position, rotation);
        }
        else
        {
            made = GameObject.InstantiateSwitchedOff(_template, position, rotation);
            beforeOn(made);
            made.GameObject.SetActive(true);
        }
        _copies.Add(made);
        return made;
    }

    private static void Place(T copy, Vector3 position, float rotation)
    {
        copy.GameObject.RenewForReuse();
        var t = copy.Transform;
        t.Position = position;
        t.Rotation = rotation;
    }

    private static void DropDead(List<T> copies) => copies.RemoveAll(static c => !EngineObject.Exists(c));
}
