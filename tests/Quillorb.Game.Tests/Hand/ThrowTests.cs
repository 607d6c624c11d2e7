/*
 * Drives the hand through whole throws on a small battle scene and checks its timing, its refusals
 * and its clean-up. A test raises the hand, steps 0.4 s so that it is up, taps a board point and
 * steps on while the scene records each spawn. Input is only queued by a tap, so nothing happens
 * until the next step. The second class covers repeated throws, a burst of one and an aborted
 * throw.
 */
using System.Numerics;
using Quillorb.Engine.Objects;
using Quillorb.Engine.UI;
using Quillorb.Gameplay.Pegfall;

namespace Quillorb.Game.Tests.Hand;

public sealed class ThrowTests
{
    /// <summary>
    /// One frame at 60 per second, the unit in which the timing tolerances are given.
    /// </summary>
    private const double Frame = 1.0 / 60.0;
    private static readonly Vector2 s_boardPoint = new(0.5f, 0f);

    private static (HandScene Scene, int Attempts) RaisedScene(int seed = 1)
    {
        var scene = new HandScene(seed);
        var attempts = 0;
        scene.Host.Run(() => scene.Hand.AttemptStarted += () => attempts++);
        scene.Raise();
        scene.Host.StepSeconds(0.4f);
        return (scene, attempts);
    }

    [Fact]
    public void A_tap_throws_a_burst_of_five_first_after_the_swing_then_every_tenth_of_a_second()
    {
        using var scene = new HandScene();
        var attempts = 0;
        scene.Host.Run(() => scene.Hand.AttemptStarted += () => attempts++);
        scene.Raise();
        scene.Host.StepSeconds(0.4f);

        scene.TapWorld(s_boardPoint);
        scene.Host.Step();
        // Time zero is read after the step that handles the press, so the first spawn is expected
        // at 0.
        var tap = scene.Now;
        var dropped = new Dictionary<BulletController, double>();
        // 90 frames are 1.5 s, well past the last drop at 0.55 s and long enough for the hand to
        // close.
        for (var i = 0; i < 90; i++)
        {
            // Each bullet is recorded only on the first frame it is seen dropped, so the value is
            // its drop time to within a frame.
            foreach (var b in scene.Bullets())
                if (b.IsDropped && !dropped.ContainsKey(b))
                    dropped[b] = scene.Now - tap;
            scene.Host.Step();
        }

        Assert.Equal(1, attempts);
        var spawns = scene.Spawned.Select(s => s.Time - tap).ToArray();
        Assert.Equal(5, spawns.Length);
        // The first bullet appears with the tap and is held through the 0.15 s swing. The others
        // follow at 0.1 s steps and drop as they spawn, so only the first pair of numbers differs.
        // The first gap between spawns is therefore 0.25 s, which is why the pacing check below
        // starts at index 2.
        double[] expectedSpawns = [0, 0.25, 0.35, 0.45, 0.55];
        double[] expectedDrops = [0.15, 0.25, 0.35, 0.45, 0.55];
        for (var i = 0; i < 5; i++)
            Assert.InRange(spawns[i], expectedSpawns[i] - 1.5 * Frame, expectedSpawns[i] + 1.5 * Frame);
        var drops = dropped.Values.Order().ToArray();
        Assert.Equal(5, drops.Length);
        for (var i = 0; i < 5; i++)
            Assert.InRange(drops[i], expectedDrops[i] - 1.5 * Frame, expectedDrops[i] + 1.5 * Frame);
        // The rest of the burst is paced exactly, whatever the frame the tap fell on.
        for (var i = 2; i < 5; i++)
            Assert.InRange(spawns[i] - spawns[i - 1], 0.1 - Frame / 2, 0.1 + Frame / 2);

        scene.Host.Run(() =>
        {
            Assert.False(scene.Hand.IsHandActive);
            Assert.False(scene.Hand.IsInputEnabled);
            Assert.Equal(12f, scene.Hand.HandRoot!.LocalPosition.Y, 3);
            // The filter leaves out bullets that no longer convert to true, as their transforms
            // are not to be read.
            foreach (var b in dropped.Keys.Where(b => b))
            {
                Assert.Null(b.Transform.Parent);
                Assert.Equal(0.85f, b.Transform.LossyScale.X, 3);
                Assert.Equal(b.ZPosition, b.Transform.Position.Z, 3);
                Assert.Equal(InputHandler.kBulletRot, b.Transform.Rotation, 2);
            }
        });
    }

    [Fact]
    public void The_hand_follows_the_finger_within_its_limits_and_later_bullets_leave_from_there()
    {
        var (scene, _) = RaisedScene();
        scene.TapWorld(s_boardPoint);
        scene.Host.Step();
        // x = 9 is beyond the hand's reach, so the hand must stop at its limit instead of
        // following all the way.
        scene.Host.MoveMouse(scene.ScreenOf(new Vector2(9f, 0f)));
        scene.Host.StepSeconds(0.7f);
        Assert.Equal(5, scene.Spawned.Count);
        // The first bullet is skipped because it spawned with the tap, before the finger moved.
        Assert.All(scene.Spawned.Skip(1), s => Assert.Equal(HandContent.HandReach, s.X, 3));
    }

    [Fact]
    public void A_tap_over_screen_ui_is_refused()
    {
        var (scene, _) = RaisedScene();
        var attempts = 0;
        scene.Host.Run(() =>
        {
            scene.Hand.AttemptStarted += () => attempts++;
            var go = GameObject.CreateUi("Overlay");
            go.AddComponent<Canvas>();
            go.AddComponent<CanvasScaler>();
            var panel = GameObject.CreateUi("Panel", go.Transform);
            var rt = (RectTransform)panel.Transform;
            // Anchors from zero to one with no extra size stretch the panel over the whole canvas,
            // so the tap is over UI wherever it lands.
            rt.AnchorMin = Vector2.Zero;
            rt.AnchorMax = Vector2.One;
            rt.SizeDelta = Vector2.Zero;
            panel.AddComponent<Image>();
        });
        scene.TapWorld(s_boardPoint);
        scene.Host.StepSeconds(1f);
        Assert.Equal(0, attempts);
        Assert.Empty(scene.Spawned);
        // A refused tap must not use up the throw: the hand stays ready for the next one.
        scene.Host.Run(() => Assert.True(scene.Hand.IsInputEnabled));
    }

    [Theory]
    [InlineData(-40f, 900f)]
    [InlineData(1200f, 900f)]
    [InlineData(500f, -30f)]
    [InlineData(500f, 2100f)]
    public void A_click_outside_the_play_field_is_refused(float x, float y)
    {
        // Each row puts one coordinate outside the field and keeps the other inside, so each edge
        // is tested by itself.
        var (scene, _) = RaisedScene();
        var attempts = 0;
        scene.Host.Run(() => scene.Hand.AttemptStarted += () => attempts++);
        scene.Host.Tap(new Vector2(x, y));
        scene.Host.StepSeconds(1f);
        Assert.Equal(0, attempts);
        Assert.Empty(scene.Spawned);
    }

    [Fact]
    public void A_tap_before_the_hand_is_raised_does_nothing()
    {
        using var scene = new HandScene();
        scene.Host.Step();
        scene.TapWorld(s_boardPoint);
        scene.Host.StepSeconds(1f);
        Assert.Empty(scene.Spawned);
        Assert.Empty(scene.Bullets());
    }

    [Fact]
    public void Raising_a_hand_that_is_still_up_changes_nothing()
    {
        var (scene, _) = RaisedScene();
        scene.TapWorld(s_boardPoint);
        scene.Host.StepSeconds(0.3f);
        // At 0.3 s the bullets due at 0 and 0.25 s are out, which leaves 3 of the 5. A second
        // raise must return false and must not refill that count.
        scene.Host.Run(() =>
        {
            Assert.False(scene.Hand.StartThrowAttempt(true));
            Assert.Equal(3, scene.Hand.BulletsLeft);
        });
    }

    [Fact]
    public void A_hand_destroyed_during_a_burst_ends_the_burst_quietly()
    {
        var (scene, _) = RaisedScene();
        scene.TapWorld(s_boardPoint);
        scene.Host.StepSeconds(0.3f);
        var before = scene.Spawned.Count;
        // Confirms that the burst is under way: with none or all five spawned, the destruction
        // would interrupt nothing.
        Assert.InRange(before, 1, 4);
        scene.Host.Run(() => GameObject.Destroy(scene.Hand.GameObject));
        // Runs past the time of the last spawn, so a burst that outlived its hand would show up as
        // an extra spawn or an exception.
        scene.Host.StepSeconds(1f);
        Assert.Equal(before, scene.Spawned.Count);
        Assert.Empty(scene.Host.Exceptions);
    }

    [Fact]
    public void Each_bullet_raises_the_throw_notification_once()
    {
        var (scene, _) = RaisedScene();
        var throws = 0;
        Action count = () => throws++;
        GameEvents.OnBulletThrow += count;
        scene.TapWorld(s_boardPoint);
        scene.Host.StepSeconds(1f);
        Assert.Equal(5, throws);
    }

    /// <summary>
    /// There are five icons, so 9 throws left still show only 5.
    /// </summary>
    [Theory]
    [InlineData(3, 3)]
    [InlineData(9, 5)]
    [InlineData(0, 0)]
    public void Icons_show_one_per_throw_left(int attemptsLeft, int expectedShown)
    {
        using var scene = new HandScene();
        scene.Host.Run(() =>
        {
            var icons = scene.Hand.AttemptIcons;
            Assert.Equal(5, icons.Count);
            scene.Hand.ResetIconsFor(attemptsLeft);
            // A shown icon has a scale above 4, and the rest must be exactly zero, so an icon
            // stuck halfway through shrinking fails.
            Assert.Equal(expectedShown, icons.Count(i => i.LocalScale.X > 4f));
            Assert.All(icons.Where(i => i.LocalScale.X <= 4f), i => Assert.Equal(0f, i.LocalScale.X));
        });
    }
}

public sealed class ThrowEdgeTests
{
    private static readonly Vector2 s_boardPoint = new(0.5f, 0f);

    // The hand keeps its moves and plays them again: a later throw must move it as the first one did.
    [Fact]
    public void A_later_throw_raises_swings_and_closes_the_hand_frame_by_frame_as_the_first()
    {
        using var scene = new HandScene();
        // Records one throw as text, a line per frame: 24 frames (0.4 s) of raising, then 90
        // frames (1.5 s) of swing, burst and closing. Rounding to four decimals keeps tiny float
        // differences between the two throws from failing the comparison.
        List<string> Throw()
        {
            var trace = new List<string>();
            scene.Raise();
            for (var i = 0; i < 24; i++)
            {
                scene.Host.Step();
                trace.Add(scene.Run(() => $"{scene.Hand.HandRoot!.LocalPosition.Y:0.0000} {scene.Hand._lid!.LocalPosition.Y:0.0000} {scene.Hand.IsHandActive}"));
            }
            scene.TapWorld(new Vector2(0.5f, 0f));
            for (var i = 0; i < 90; i++)
            {
                scene.Host.Step();
                trace.Add(scene.Run(() => $"{scene.Hand.HandRoot!.LocalPosition.Y:0.0000} {scene.Hand._lid!.LocalPosition.Y:0.0000} {scene.Hand.IsHandActive}"));
            }
            return trace;
        }

        var first = Throw();
        var second = Throw();
        Assert.Equal(first, second);
        Assert.False(scene.Run(() => scene.Hand.IsHandActive));
    }

    [Fact]
    public void A_burst_of_one_drops_its_bullet_when_the_swing_ends_and_closes_at_once()
    {
        using var scene = new HandScene();
        // Set before the hand is raised, so the throw starts with a single bullet.
        scene.Host.Run(() => scene.Hand._burstCount = 1);
        scene.Raise();
        scene.Host.StepSeconds(0.4f);
        scene.TapWorld(s_boardPoint);
        scene.Host.Step();
        var tap = scene.Now;
        scene.StepUntil(() => scene.Bullets().Any(b => b.IsDropped), 30);
        Assert.InRange(scene.Now - tap, 0.15 - 1.5 / 60, 0.15 + 1.5 / 60);
        // Closing takes the close time and 0.05 s more.
        scene.StepUntil(() => !scene.Hand.IsHandActive, 60);
        // The swing ends at 0.15 s, the close takes 0.25 s and the extra wait 0.05 s, which makes
        // 0.45 s. The tolerance is a frame wider than above because two stages add up.
        Assert.InRange(scene.Now - tap, 0.45 - 2.5 / 60, 0.45 + 2.5 / 60);
        Assert.Single(scene.Spawned);
    }

    [Fact]
    public void Abort_puts_the_hand_away_at_once_leaves_the_held_bullet_and_spawns_no_rest()
    {
        using var scene = new HandScene();
        scene.Raise();
        scene.Host.StepSeconds(0.4f);
        scene.TapWorld(s_boardPoint);
        // Two frames after the tap the 0.15 s swing is still running, so the only bullet is
        // spawned but not yet dropped.
        scene.Host.Step(2);
        var held = scene.Bullets().Single();
        scene.Host.Run(() =>
        {
            Assert.False(held.IsDropped);
            Assert.False(InputHandler.CanDragUpgrades);
            // The state is checked in the same Run call, so the hand must be down, and dragging
            // allowed again, without a frame passing.
            scene.Hand.AbortCurrentAttempt();
            Assert.False(scene.Hand.IsHandActive);
            Assert.False(scene.Hand.IsInputEnabled);
            Assert.True(InputHandler.CanDragUpgrades);
            Assert.Equal(12f, scene.Hand.HandRoot!.LocalPosition.Y, 3);
        });
        // The rest of the burst would have come by 0.55 s, so one second shows that it was
        // cancelled.
        scene.Host.StepSeconds(1f);
        Assert.Single(scene.Spawned);
        Assert.Same(held, scene.Bullets().Single());
        Assert.False(held.IsDropped);
    }
}
