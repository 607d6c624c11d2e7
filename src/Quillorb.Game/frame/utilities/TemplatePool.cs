using System.Numerics;
using Quillorb.Engine.Objects;

namespace Code.Core.Utilities;

/// <summary>
/// Copies of one template, reused: a copy is free again once its object is switched off (and not
/// destroyed). <see cref="Rent"/> hands out a free one, renewed (it updates, draws and starts as a copy made
/// now), placed and switched on, or a new copy; what the switched-off copy kept from its last use is the
/// renter's to reset. One pool per template and game run, so engines never share copies.
/// </summary>
internal sealed class TemplatePool<T> where T : Component
{
    private readonly T _template;
    private readonly List<T> _copies = new();

    private TemplatePool(T template) => _template = template;

    /// <summary>Copies made so far that are still alive, in use or free.</summary>
    internal int Count => _copies.Count;

    /// <summary>The pool of <paramref name="template"/> in the current game run.</summary>
    internal static TemplatePool<T> For(T template)
        => (TemplatePool<T>)GameRun.Current.Pools.GetValue(template, static t => new TemplatePool<T>((T)t));

    /// <summary>
    /// A free copy switched on at <paramref name="position"/> (rotation 0), or a new copy there. A reused one
    /// runs its <paramref name="beforeReuse"/> while still switched off, then its enable hooks as it comes on.
    /// </summary>
    internal T Rent(Vector3 position, Action<T>? beforeReuse = null) => Rent(position, 0f, beforeReuse);

    /// <summary>As <see cref="Rent(Vector3, Action{T}?)"/>, turned to <paramref name="rotation"/> before it comes on.</summary>
    internal T Rent(Vector3 position, float rotation, Action<T>? beforeReuse)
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
            copy.GameObject.RenewForReuse();
            var t = copy.Transform;
            t.Position = position;
            t.Rotation = rotation;
            beforeReuse?.Invoke(copy);
            copy.GameObject.SetActive(true);
            return copy;
        }
        var made = GameObject.Instantiate(_template, position, rotation);
        _copies.Add(made);
        return made;
    }
}
