using Quillorb.Engine.Animation;

namespace Quillorb.Game.Tests;

internal static class AnimatorEntries
{
    /// <summary>Bytes allocated by entering each of the animator's states in turn and writing its pose.</summary>
    internal static long Bytes(Animator animator)
    {
        var states = animator.Controller!.States;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < states.Count; i++)
            animator.Play(states[i].Name);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
