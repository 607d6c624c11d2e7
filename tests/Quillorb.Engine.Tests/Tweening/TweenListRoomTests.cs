using Quillorb.Engine.Hosting;
using Quillorb.Engine.Tweening;
using Quillorb.Tests;

namespace Quillorb.Engine.Tests.Tweening;

[Collection(CountedAloneCollection.Name)]
public class TweenListRoomTests
{
    private static readonly Func<float> s_zero = static () => 0f;
    private static readonly Action<float> s_ignore = static _ => { };

    // Starts a burst of tweens in one frame and plays them out; the bytes the start and the next update took.
    private static long Burst(HeadlessHost host, int count)
    {
        long bytes = 0;
        host.Run(() =>
        {
            bytes = Allocated.By(() =>
            {
                for (var i = 0; i < count; i++)
                    Tween.To(s_zero, s_ignore, 1f, 0.5f);
            });
            bytes += Allocated.By(() => host.Engine.Tweens.Update(TweenHost.Frame, TweenHost.Frame));
        });
        host.Step(4);
        Assert.Equal(0, host.Engine.Tweens.ActiveCount);
        return bytes;
    }

    [Fact]
    public void A_new_engines_first_busy_frame_of_tweens_allocates_only_the_tweens()
    {
        // Settled once elsewhere, so only what the engine's own lists grow by can differ.
        Burst(TweenHost.Create(), 24);

        var host = TweenHost.Create();
        var first = Burst(host, 24);
        var later = Burst(host, 24);

        Assert.Equal(later, first);
    }
}
