using System.Globalization;
using Quillorb.Engine.Hosting;

namespace Quillorb.Bench.Window;

/// <summary>
/// Splits a window frame's bytes by where they were allocated: the engine frame's steps (the host's mouse
/// reading counts with "input", the solver's own bytes apart as "Aether's step" and what Aether allocates inside
/// calls from our code in any step as "Aether's calls from ours"), the host between the
/// engine frame and the drawing ("host", MonoGame's loop included) and the drawing ("draw"). Totals are kept
/// per group of frames (e.g. "play 1s+"). Nothing here allocates once every step has been seen.
/// </summary>
internal sealed class FrameSteps
{
    private readonly Dictionary<string, int> _indexByName = new();
    private readonly List<string> _names = new();
    private readonly Dictionary<string, Totals> _groups = new();
    private long[] _frame = new long[32];
    private long _last;

    /// <summary>Starts a frame's split at <paramref name="bytesNow"/> (the thread's allocated bytes).</summary>
    public void BeginFrame(long bytesNow)
    {
        Array.Clear(_frame);
        _last = bytesNow;
    }

    /// <summary>
    /// Counts the bytes since the last mark to <paramref name="step"/>, less <paramref name="solver"/> and
    /// <paramref name="aetherCalls"/> (counted as Aether's).
    /// </summary>
    public void Mark(string step, long bytesNow, long solver = 0, long aetherCalls = 0)
    {
        Add(step, bytesNow - _last - solver - aetherCalls);
        if (solver != 0)
            Add("Aether's step", solver);
        if (aetherCalls != 0)
            Add("Aether's calls from ours", aetherCalls);
        _last = bytesNow;
    }

    /// <summary>
    /// The engine's step hook for <paramref name="engine"/>: marks each step, the solver's bytes of the physics
    /// step apart. Made here, not in the frame callback, whose every call would otherwise allocate the closure.
    /// </summary>
    public Action<string> MarkerFor(EngineContext engine)
    {
        var solverAtStep = 0L;
        var callsAtStep = engine.Physics.AetherCallBytesAllocated;
        return step =>
        {
            var now = GC.GetAllocatedBytesForCurrentThread();
            var solver = 0L;
            if (step == "physics")
                solver = engine.Physics.SolverBytesAllocated - solverAtStep;
            solverAtStep = engine.Physics.SolverBytesAllocated;
            var calls = engine.Physics.AetherCallBytesAllocated - callsAtStep;
            callsAtStep = engine.Physics.AetherCallBytesAllocated;
            Mark(step, now, solver, calls);
        };
    }

    /// <summary>Adds the frame just split to each of <paramref name="groups"/>.</summary>
    public void EndFrame(params ReadOnlySpan<string> groups)
    {
        foreach (var name in groups)
        {
            if (!_groups.TryGetValue(name, out var totals))
                _groups[name] = totals = new Totals();
            totals.Add(_frame, _names.Count);
        }
    }

    /// <summary>Lines for <paramref name="group"/>: each step that allocated, by bytes.</summary>
    public IEnumerable<string> Report(string group)
    {
        if (!_groups.TryGetValue(group, out var t) || t.Frames == 0)
            yield break;
        var order = Enumerable.Range(0, _names.Count).Where(i => t.Bytes[i] > 0).OrderByDescending(i => t.Bytes[i]);
        foreach (var i in order)
        {
            yield return string.Format(CultureInfo.InvariantCulture, "    {0,-24} {1,8:0.0} B/frame mean, {2,5:0.0}% of frames allocate, {3} max",
                _names[i], (double)t.Bytes[i] / t.Frames, 100.0 * t.Allocating[i] / t.Frames, t.Max[i]);
        }
    }

    private void Add(string step, long bytes)
    {
        if (!_indexByName.TryGetValue(step, out var i))
        {
            i = _names.Count;
            _indexByName[step] = i;
            _names.Add(step);
            if (i >= _frame.Length)
                Array.Resize(ref _frame, _frame.Length * 2);
        }
        _frame[i] += bytes;
    }

    private sealed class Totals
    {
        public long[] Bytes = new long[32];
        public int[] Allocating = new int[32];
        public long[] Max = new long[32];
        public int Frames;

        public void Add(long[] frame, int count)
        {
            if (count > Bytes.Length)
            {
                Array.Resize(ref Bytes, frame.Length);
                Array.Resize(ref Allocating, frame.Length);
                Array.Resize(ref Max, frame.Length);
            }
            Frames++;
            for (var i = 0; i < count; i++)
            {
                Bytes[i] += frame[i];
                if (frame[i] > 0)
                    Allocating[i]++;
                Max[i] = Math.Max(Max[i], frame[i]);
            }
        }
    }
}
