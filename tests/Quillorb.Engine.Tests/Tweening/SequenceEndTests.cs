/*
 * Checks that a tween nested behind an interval lands exactly on its end value and completes once
 * when stepped at 60 frames a second, for lengths whose float sums may round.
 */
using Quillorb.Engine.Hosting;
using Quillorb.Engine.Tweening;

namespace Quillorb.Engine.Tests.Tweening;

public class SequenceEndTests
{
    [Theory]
    [InlineData(0.3f, 0.7f)]
    [InlineData(0.1f, 0.2f)]
    [InlineData(1f / 3f, 0.25f)]
    [InlineData(0.45f, 0.35f)]
    public void A_nested_tween_after_an_interval_ends_exactly_and_completes(float interval, float duration)
    {
        // In float, interval + duration - interval need not give duration back, which could leave
        // the tween just short of 1; hence the comparison without tolerance.
        var host = new HeadlessHost(1f / 60f);
        var value = 0f;
        var completed = 0;
        host.Run(() => Tween.Sequence()
            .AppendInterval(interval)
            .Append(Tween.To(() => value, v => value = v, 1f, duration).SetEase(Ease.Linear).OnComplete(() => completed++)));
        host.StepSeconds(interval + duration + 0.1f);
        Assert.Equal(1f, value);
        Assert.Equal(1, completed);
    }
}
