using Quillorb.Engine.Hosting;
using Quillorb.Engine.Objects;

namespace Quillorb.Engine.Tests;

/// <summary>What switching on copies made ahead allocates.</summary>
internal static class SwitchOnCost
{
    /// <summary>
    /// Switches the objects of <paramref name="ahead"/> on one at a time, each followed by a frame; the bytes
    /// each switch-on and its frame allocated together.
    /// </summary>
    public static List<long> OneByOne<T>(HeadlessHost host, IReadOnlyList<T> ahead) where T : Component
    {
        host.Step();
        var bytes = new List<long>(ahead.Count);
        foreach (var copy in ahead)
        {
            long switchOn = 0;
            host.Run(() =>
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                copy.GameObject.SetActive(true);
                switchOn = GC.GetAllocatedBytesForCurrentThread() - before;
            });
            var start = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            bytes.Add(switchOn + GC.GetAllocatedBytesForCurrentThread() - start);
        }
        return bytes;
    }
}
