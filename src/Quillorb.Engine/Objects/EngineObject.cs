using System.Diagnostics.CodeAnalysis;

namespace Quillorb.Engine.Objects;

/// <summary>
/// Base of everything that lives in the object tree. Once destroyed, an object reports itself gone to
/// <see cref="Exists"/> (and to the implicit bool test), its plain fields stay readable, and engine members
/// used on it throw <see cref="DestroyedObjectException"/>.
/// </summary>
public abstract class EngineObject
{
    internal bool _destroyed;

    /// <summary>True once the object has been destroyed (at the end of the frame it was marked, or at once).</summary>
    public bool IsDestroyed => _destroyed;

    /// <summary>Human-readable name used in messages.</summary>
    public abstract string DebugName { get; }

    /// <summary>The existence test: false for null and for destroyed objects.</summary>
    public static bool Exists([NotNullWhen(true)] EngineObject? obj) => obj is not null && !obj._destroyed;

    /// <summary>Lets game code write <c>if (obj)</c> as the existence test.</summary>
    public static implicit operator bool(EngineObject? obj) => Exists(obj);

    /// <summary>Throws when an engine member is used on a destroyed object.</summary>
    protected internal void ThrowIfDestroyed()
    {
        if (_destroyed)
            throw new DestroyedObjectException(GetType().Name, DebugName);
    }
}
