namespace Quillorb.Engine.Platform;

/// <summary>Haptics for devices without a vibrator (the desktop): remembers the last request, does nothing.</summary>
public sealed class NullHaptics : IHaptics
{
    /// <summary>True once <see cref="Initialise"/> ran.</summary>
    public bool Initialised { get; private set; }

    /// <summary>The code of the most recent request, or null.</summary>
    public int? LastCode { get; private set; }

    /// <summary>Requests seen since creation.</summary>
    public int Count { get; private set; }

    /// <inheritdoc />
    public void Initialise() => Initialised = true;

    /// <inheritdoc />
    public void PerformHaptic(int code)
    {
        LastCode = code;
        Count++;
    }
}
