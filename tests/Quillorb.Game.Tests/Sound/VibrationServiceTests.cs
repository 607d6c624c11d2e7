/*
 * Tests how the vibration service turns game events and direct calls into haptic codes, and how
 * its stored on/off switch gates them. Each test builds a ServiceFixture, acts through Raise or
 * Host.Run, and then reads what the fake device or the store recorded. NullHaptics keeps the count
 * and last code of the pulses sent, while the nested ThrowingHaptics fails on each pulse to
 * exercise the error path. The delay tests run on frames of 0.05 s and step the host by hand to
 * place a check before or after the delay.
 */
using Game.Systems.VibrationSystem;
using Quillorb.Engine.Diagnostics;
using Quillorb.Engine.Platform;

namespace Quillorb.Game.Tests.Sound;

public sealed class VibrationServiceTests
{
    /// <summary>
    /// Pairs an event field with the code the device must receive. Null means that no pulse may be
    /// sent, which is not the same as 0, a code that does reach the device.
    /// </summary>
    public static TheoryData<string, int?> EventPulses => new()
    {
        { nameof(GameEvents.OnBulletCollisionWithPeg), 3 },
        { nameof(GameEvents.OnBulletCollisionWithMultiZone), 3 },
        { nameof(GameEvents.OnHeroShoot), 3 },
        { nameof(GameEvents.OnEnemyDeath), 0 },
        { nameof(GameEvents.OnUIButtonClick), 0 },
        { nameof(GameEvents.OnHeroHit), 0 },
        { nameof(GameEvents.OnBulletThrow), null },
        { nameof(GameEvents.OnEnemyHit), null },
        { nameof(GameEvents.OnSettingsToggleClick), null },
        { nameof(GameEvents.OnWin), null },
    };

    [Theory]
    [MemberData(nameof(EventPulses))]
    public void Each_event_sends_its_code_once_and_others_send_nothing(string field, int? code)
    {
        var haptics = new NullHaptics();
        using var f = new ServiceFixture(haptics: haptics);

        f.Raise(field);

        // The count separates a missing pulse from a pulse with code 0: OnHeroHit must give count
        // 1 and code 0, OnWin count 0 and code null.
        Assert.Equal(code is null ? 0 : 1, haptics.Count);
        Assert.Equal(code, haptics.LastCode);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void The_stored_switch_reads_as_on_only_when_exactly_1_and_the_device_is_set_up_either_way(int stored, bool on)
    {
        var haptics = new NullHaptics();
        using var f = new ServiceFixture(haptics: haptics, stored: new Dictionary<string, int> { ["Vibration_Enabled"] = stored });

        Assert.Equal(on, f.Vibration.VibrationAvailable);
        Assert.True(haptics.Initialised);
        // This event sends a pulse when the switch is on, so a count of 0 comes from the switch
        // and not from the choice of event.
        f.Raise(nameof(GameEvents.OnUIButtonClick));
        Assert.Equal(on ? 1 : 0, haptics.Count);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Writing_the_switch_stores_1_or_0(bool on, int stored)
    {
        // Starts from 7, which is neither value the setter may write, so a setter that stores
        // nothing fails for both rows.
        using var f = new ServiceFixture(stored: new Dictionary<string, int> { ["Vibration_Enabled"] = 7 });
        f.Host.Run(() => f.Vibration.VibrationAvailable = on);
        Assert.Equal(stored, f.Store.GetInt("Vibration_Enabled", 99));
        Assert.Equal(on, f.Vibration.VibrationAvailable);
    }

    [Fact]
    public void A_throwing_device_is_logged_as_one_info_line_and_the_game_goes_on()
    {
        using var log = new LogCapture();
        var haptics = new ThrowingHaptics();
        using var f = new ServiceFixture(haptics: haptics);

        f.Raise(nameof(GameEvents.OnHeroHit));

        // Assert.Single fails on no match and on several, so a repeated line is caught too; other
        // info lines are allowed.
        var line = Assert.Single(log.MessagesAt(LogLevel.Info), m => m.StartsWith("On vibration service exception:", StringComparison.Ordinal));
        // Appending the exception calls its ToString, stack trace included. The texts match
        // because both are made from the same instance after it was thrown.
        Assert.Equal("On vibration service exception:" + haptics.Thrown, line);
        Assert.Empty(log.MessagesAt(LogLevel.Error));
    }

    [Fact]
    public void With_the_switch_off_the_device_is_not_called_and_nothing_is_logged()
    {
        using var log = new LogCapture();
        var haptics = new ThrowingHaptics();
        using var f = new ServiceFixture(haptics: haptics, stored: new Dictionary<string, int> { ["Vibration_Enabled"] = 0 });

        f.Host.Run(() => f.Vibration.Vibrate(HapticType.Max));

        Assert.Equal(0, haptics.Calls);
        Assert.DoesNotContain(log.MessagesAt(LogLevel.Info), m => m.StartsWith("On vibration service exception:", StringComparison.Ordinal));
    }

    [Fact]
    public void A_delayed_pulse_comes_after_its_game_time_delay()
    {
        var haptics = new NullHaptics();
        using var f = new ServiceFixture(frameDelta: 0.05f, haptics: haptics);
        f.Host.Run(() => f.Vibration.VibrateDelayed(HapticType.Medium, 0.5f));

        // Nine frames are 0.45 s, short of the delay, and two more make 0.55 s. Neither check sits
        // on the tenth frame, where rounding in the summed steps could decide the result.
        f.Host.Step(9);
        Assert.Equal(0, haptics.Count);
        f.Host.Step(2);
        Assert.Equal(25, haptics.LastCode);
        Assert.Equal(1, haptics.Count);
    }

    [Fact]
    public void A_delayed_pulse_is_not_sent_when_the_switch_goes_off_during_the_delay()
    {
        var haptics = new NullHaptics();
        using var f = new ServiceFixture(frameDelta: 0.05f, haptics: haptics);
        f.Host.Run(() => f.Vibration.VibrateDelayed(HapticType.Hard, 0.5f));
        f.Host.Step(3);
        // Only 0.15 s has passed, so the pulse is still pending. The switch must therefore be read
        // again when the delay ends, not just when the pulse is requested.
        f.Host.Run(() => f.Vibration.VibrationAvailable = false);

        f.Host.Step(20);

        Assert.Equal(0, haptics.Count);
    }

    [Fact]
    public void Disabling_and_enabling_leaves_exactly_one_handler_per_event()
    {
        var haptics = new NullHaptics();
        using var f = new ServiceFixture(haptics: haptics);
        f.Host.Run(() => f.Vibration.GameObject.SetActive(false));
        f.Raise(nameof(GameEvents.OnBulletCollisionWithPeg));
        Assert.Equal(0, haptics.Count);

        f.Host.Run(() => f.Vibration.GameObject.SetActive(true));
        f.Raise(nameof(GameEvents.OnBulletCollisionWithPeg));
        // A handler left over from before the disable would make this 2, and a missing
        // resubscription would make it 0.
        Assert.Equal(1, haptics.Count);
    }

    private sealed class ThrowingHaptics : IHaptics
    {
        public InvalidOperationException Thrown { get; } = new("motor jammed");

        public int Calls { get; private set; }

        public void Initialise()
        {
        }

        public void PerformHaptic(int code)
        {
            // Counted before the throw, so a failed call still shows up as an attempt.
            Calls++;
            throw Thrown;
        }
    }
}
