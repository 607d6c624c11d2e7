/// <summary>
/// Art painted once per run by key. Painting happens under the cache's lock, so art painted ahead on the
/// thread pool and a scene asking for the same piece on the main thread paint it once: the later one waits.
/// </summary>
public sealed class ArtCache<TKey, TArt>
    where TKey : notnull
{
    private readonly Dictionary<TKey, TArt> _art = new();
    private readonly Lock _lock = new();

    /// <summary>The art of <paramref name="key"/>, painted by <paramref name="paint"/> the first time it is asked for.</summary>
    public TArt Get(TKey key, Func<TArt> paint)
    {
        ArgumentNullException.ThrowIfNull(paint);
        return GetOrPaint(key, paint, static (_, p) => p());
    }

    /// <summary>The art of <paramref name="key"/>, painted from the key the first time it is asked for.</summary>
    public TArt Get(TKey key, Func<TKey, TArt> paint)
    {
        ArgumentNullException.ThrowIfNull(paint);
        return GetOrPaint(key, paint, static (k, p) => p(k));
    }

    private TArt GetOrPaint<TPaint>(TKey key, TPaint paint, Func<TKey, TPaint, TArt> call)
    {
        lock (_lock)
        {
            if (!_art.TryGetValue(key, out var art))
            {
                art = call(key, paint);
                _art[key] = art;
            }
            return art;
        }
    }
}
