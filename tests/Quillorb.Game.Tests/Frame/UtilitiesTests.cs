/*
 * Checks three helpers: disposal of a cancellation source, a weighted pick, and pointer queries.
 * The first two are called directly with plain values, so their tests need no engine. The pointer
 * test needs a running host: it queues mouse input, steps a frame so the engine takes it in, then
 * queries inside Run.
 */
using System.Numerics;
using Code.Core.Utilities;
using Quillorb.Engine.Hosting;

namespace Quillorb.Game.Tests.Frame;

public sealed class UtilitiesTests
{
    [Fact]
    public void DisposeTokenSource_cancels_and_disposes_a_live_source_and_leaves_a_cancelled_one_alone()
    {
        Assert.Null(CustomUtilities.DisposeTokenSource(null));

        var live = new CancellationTokenSource();
        // The token is taken while the source is alive, because the Token getter throws once the
        // source is disposed.
        var token = live.Token;
        Assert.Null(CustomUtilities.DisposeTokenSource(live));
        Assert.True(token.IsCancellationRequested);
        Assert.Throws<ObjectDisposedException>(() => live.Token);

        var cancelled = new CancellationTokenSource();
        cancelled.Cancel();
        Assert.Null(CustomUtilities.DisposeTokenSource(cancelled));
        _ = cancelled.Token; // still usable: not disposed
    }

    [Theory]
    [InlineData(0f, "a")]
    [InlineData(0.2f, "a")]
    [InlineData(0.2001f, "b")]
    [InlineData(0.5f, "b")]
    [InlineData(0.51f, "c")]
    [InlineData(1f, "c")]
    public void GetWeightRandom_returns_the_first_item_whose_running_sum_reaches_the_draw(float r, string expected)
    {
        // The running sums are 0.2, 0.5 and 1. A draw of 0.2 equals the first sum and still gives
        // "a", while 0.2001 passes it and gives "b".
        var items = new[] { ("a", 0.2f), ("b", 0.3f), ("c", 0.5f) };

        Assert.Equal(expected, CustomUtilities.GetWeightRandom(items, static i => i.Item2, r).Item1);
    }

    [Fact]
    public void GetWeightRandom_falls_back_to_the_last_item_or_the_default()
    {
        // The sums stop at 0.2, so a draw of 0.9 is never reached and the last item is returned.
        Assert.Equal("b", CustomUtilities.GetWeightRandom(new[] { "a", "b" }, static _ => 0.1f, 0.9f));
        Assert.Null(CustomUtilities.GetWeightRandom(Array.Empty<string>(), static _ => 1f, 0.5f));
    }

    [Fact]
    public void Pointer_queries_see_only_the_first_touch_never_a_bare_mouse()
    {
        using var bare = new BareScene();
        var host = bare.Host;
        host.MoveMouse(new Vector2(300, 400));
        host.Step();
        host.Run(() =>
        {
            Assert.Equal(Vector2.Zero, InputUtilities.GetPointerPosition());
            Assert.False(InputUtilities.IsPointerOverGameObject());
        });

        // A pressed button counts as a touch, so the position is now reported.
        host.MouseDown(new Vector2(120, 640));
        host.Step();
        host.Run(() =>
        {
            Assert.Equal(new Vector2(120, 640), InputUtilities.GetPointerPosition());
            // No canvas anywhere: nothing to be over.
            Assert.False(InputUtilities.IsPointerOverGameObject());
        });
    }
}
