/*
 * Runs a prepared host through warm-up and a full collection, then times each frame separately and
 * reads the allocation counter around the whole loop. Result carries the statistics and formats
 * them the same way in any culture.
 */
using System.Diagnostics;
using Quillorb.Engine.Hosting;

namespace Quillorb.Bench;

/// <summary>Steps a headless scene and measures time and managed allocation per frame.</summary>
public static class FrameBench
{
    public readonly record struct Result(string Name, int Frames, double MeanMs, double MedianMs, double P99Ms, double BytesPerFrame)
    {
        public override string ToString() => string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"{Name}: {MeanMs:0.000} ms/frame mean, {MedianMs:0.000} median, {P99Ms:0.000} p99, {BytesPerFrame:0.#} bytes/frame over {Frames} frames");
    }

    /// <summary>Warms up, then times <paramref name="frames"/> frames one by one.</summary>
    public static Result Measure(string name, HeadlessHost host, int warmupFrames, int frames)
    {
        host.Step(warmupFrames);
        // The second collection frees what finalizers released, so set-up garbage is less likely
        // to cause a pause in a timed frame.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        // Allocated before the counter is read, so it is not charged to the frames.
        var times = new double[frames];
        var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        var sw = new Stopwatch();
        for (var i = 0; i < frames; i++)
        {
            sw.Restart();
            host.Step();
            sw.Stop();
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        var bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        var sorted = times.OrderBy(t => t).ToArray();
        // With 2,000 frames the median is sorted entry 1,000 and p99 is entry 1,980. At least one
        // frame is needed, as Average throws on an empty array.
        return new Result(name, frames, times.Average(), sorted[frames / 2], sorted[(int)(frames * 0.99)], (double)bytes / frames);
    }
}
