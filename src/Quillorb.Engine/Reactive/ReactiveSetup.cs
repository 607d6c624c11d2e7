using R3;

namespace Quillorb.Engine.Reactive;

/// <summary>Points R3 at our loop.</summary>
public static class ReactiveSetup
{
    /// <summary>
    /// Called once by the host at start-up, before any frame-based operator is made: makes
    /// <paramref name="provider"/> R3's <see cref="ObservableSystem.DefaultFrameProvider"/> for the whole process.
    /// </summary>
    public static void Install(LoopFrameProvider provider)
    {
        ArgumentNullException.ThrowIfNull(provider);
        ObservableSystem.DefaultFrameProvider = provider;
    }
}
