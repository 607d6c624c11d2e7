namespace Quillorb.Tests;

/// <summary>Bytes a piece of work allocates on the calling thread (shared by the engine and game tests).</summary>
internal static class Allocated
{
    internal static long By(Action work)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        work();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
