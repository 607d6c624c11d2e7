namespace Quillorb.Engine.Rendering;

/// <summary>
/// The painters' float canvases, kept for the next painter once one is disposed. The art painted at start-up
/// asks for a hundred canvases of up to several megabytes, mostly on the large object heap, from several threads
/// at once; made new each time they forced full collections on splash frames. Safe to use from any thread.
/// </summary>
internal sealed class CanvasPool
{
    /// <summary>The pool every painter uses unless given its own.</summary>
    public static readonly CanvasPool Shared = new();

    // A kept canvas serves requests down to an eighth of its size (a biome's smaller tiles on its largest one's),
    // not the small pieces, which would hold it while a large painter makes another.
    private const int MostWasted = 8;

    private readonly List<float[]> _free = [];
    private readonly Lock _lock = new();

    /// <summary>
    /// A canvas of at least <paramref name="length"/> floats whose first <paramref name="length"/> are zero: the
    /// smallest kept one that fits, or a new one.
    /// </summary>
    public float[] Rent(int length)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(length);
        float[]? best = null;
        lock (_lock)
        {
            var bestIndex = -1;
            for (var i = 0; i < _free.Count; i++)
            {
                var candidate = _free[i];
                if (candidate.Length >= length && candidate.Length / MostWasted <= length && (best is null || candidate.Length < best.Length))
                {
                    best = candidate;
                    bestIndex = i;
                }
            }
            if (bestIndex >= 0)
            {
                _free[bestIndex] = _free[^1];
                _free.RemoveAt(_free.Count - 1);
            }
        }
        if (best is null)
            return new float[length];
        Array.Clear(best, 0, length);
        return best;
    }

    /// <summary>How many canvases are kept, waiting for a painter.</summary>
    public int KeptCount
    {
        get
        {
            lock (_lock)
                return _free.Count;
        }
    }

    /// <summary>Keeps <paramref name="canvas"/> for a later <see cref="Rent"/>; the caller must not use it again.</summary>
    public void Return(float[] canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        lock (_lock)
            _free.Add(canvas);
    }
}
