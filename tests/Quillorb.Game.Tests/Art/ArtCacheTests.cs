namespace Quillorb.Game.Tests.Art;

/// <summary>The cache the art classes paint into: once per key, also when the thread pool paints ahead.</summary>
public sealed class ArtCacheTests
{
    [Fact]
    public void A_piece_asked_for_while_another_thread_paints_it_waits_for_that_painting()
    {
        var cache = new ArtCache<string, object>();
        var paints = 0;
        object? seenByOther = null;
        Thread? other = null;
        var first = cache.Get("panel", () =>
        {
            Interlocked.Increment(ref paints);
            other = new Thread(() => seenByOther = cache.Get("panel", () =>
            {
                Interlocked.Increment(ref paints);
                return new object();
            }));
            other.Start();
            // The other thread either blocks on the painting under way or (the fault) paints a second copy.
            SpinWait.SpinUntil(() => Volatile.Read(ref paints) > 1 || (other.ThreadState & ThreadState.WaitSleepJoin) != 0, TimeSpan.FromSeconds(10));
            return new object();
        });
        Assert.True(other!.Join(TimeSpan.FromSeconds(10)));
        Assert.Equal(1, paints);
        Assert.Same(first, seenByOther);
    }

    [Fact]
    public void Each_key_is_painted_once_from_the_key_and_a_missing_piece_is_remembered_too()
    {
        var cache = new ArtCache<int, string?>();
        var painted = new List<int>();
        string? Paint(int icons)
        {
            painted.Add(icons);
            return icons > 0 ? "tray " + icons : null;
        }
        Assert.Equal("tray 3", cache.Get(3, Paint));
        Assert.Equal("tray 4", cache.Get(4, Paint));
        Assert.Null(cache.Get(0, Paint));
        Assert.Equal("tray 3", cache.Get(3, Paint));
        Assert.Null(cache.Get(0, Paint));
        Assert.Equal([3, 4, 0], painted);
    }
}
