/*
 * Checks the clock's scaled and unscaled time and the physics steps driven by it, using a
 * component that counts its OnPhysicsStep calls. A host is built per test with the frame length
 * under test, stepped a known number of frames, and its clock read back.
 */
using Quillorb.Engine.Hosting;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Time;

namespace Quillorb.Engine.Tests.Time;

public class ClockTests
{
    [Theory]
    [InlineData(1f / 60f, 60, 60)]
    [InlineData(1f / 30f, 30, 60)]
    [InlineData(1f / 120f, 120, 60)]
    [InlineData(1f / 144f, 144, 60)]
    public void Physics_steps_follow_scaled_time_whatever_the_frame_rate(float frame, int frames, int expectedSteps)
    {
        var host = new HeadlessHost(frame);
        var counter = new StepCounter();
        host.Run(() => counter = new GameObject("c").AddComponent<StepCounter>());
        host.Step(frames);
        // The rows all cover one second, so 60 steps are due; one fewer is accepted because the
        // summed float frame times can end just short of the last step.
        Assert.InRange(counter.Steps, expectedSteps - 1, expectedSteps);
    }

    [Fact]
    public void Time_scale_zero_freezes_scaled_time_and_physics_but_not_unscaled_time()
    {
        var host = new HeadlessHost();
        var counter = new StepCounter();
        host.Run(() => counter = new GameObject("c").AddComponent<StepCounter>());
        host.Step(10);
        host.Engine.Clock.TimeScale = 0f;
        var scaledBefore = host.Engine.Clock.TimeSinceStart;
        var stepsBefore = counter.Steps;
        host.Step(30);
        Assert.Equal(scaledBefore, host.Engine.Clock.TimeSinceStart);
        Assert.Equal(stepsBefore, counter.Steps);
        // 10 running and 30 frozen frames make 40 / 60 s.
        Assert.Equal(40 / 60.0, host.Engine.Clock.UnscaledTimeSinceStart, 4);
        host.Run(() => Assert.Equal(0f, GameTime.DeltaTime));
    }

    [Fact]
    public void A_long_frame_is_clamped()
    {
        var host = new HeadlessHost(2f);
        host.Step();
        Assert.Equal(host.Engine.Clock.MaxDelta, host.Engine.Clock.UnscaledDeltaTime);
        Assert.Throws<ArgumentOutOfRangeException>(() => host.Engine.Clock.TimeScale = -1f);
    }

    private sealed class StepCounter : Component
    {
        public int Steps;
        protected internal override void OnPhysicsStep() => Steps++;
    }
}
