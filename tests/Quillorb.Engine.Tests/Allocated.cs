namespace Quillorb.Engine.Tests;

/// <summary>Bytes a piece of work allocates on the calling thread.</summary>
internal static class Allocated
{
    internal static long By(Action work)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        work();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
