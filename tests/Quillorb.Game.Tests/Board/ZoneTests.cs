/*
 * Runs bullets through multiplier zones in a scene stepped 200 times a second and checks the
 * marking, the notification, the timed clones, the label and light pulses and the memory they
 * allocate. Most of the clone tests go through DropIntoZone, which drops a bullet above a zone and
 * records when and where new bullets appear. The pulse and allocation tests call PulseLabel,
 * PulseLights and SpawnClonesAsync directly, so that no falling bullet affects the result. Clones
 * come frames after the entry, so a test has to step the host past their delays before it counts
 * bullets.
 */
using System.Numerics;
using Quillorb.Engine.Hosting;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Physics;
using Quillorb.Engine.Tasks;
using Quillorb.Gameplay.Pegfall;
using Xunit;

namespace Quillorb.Game.Tests.Board;

/// <summary>
/// xunit does not run classes of the same collection in parallel, which matters here because some
/// tests count allocated bytes.
/// </summary>
[Collection(CountedAloneCollection.Name)]
public sealed class ZoneTests
{
    /// <summary>
    /// A step of 5 ms, fine enough to tell the clone delays of 0.10 s and 0.12 s apart: they are 20
    /// and 24 frames.
    /// </summary>
    private const float Frame = 1f / 200f;

    private sealed record Spawn(BulletController Bullet, float Time, Vector3 Position);

    /// <summary>Drops one bullet into the zone and records every bullet that appears afterwards, with when and where.</summary>
    private static (BulletController Source, Vector3 Centre, float Entry, List<Spawn> Clones) DropIntoZone(BoardScene scene, MultiplierZone zone, float seconds = 0.5f)
    {
        var top = zone.Transform.Position;
        var source = scene.DropBullet(new Vector2(top.X, top.Y + 0.75f));
        var centre = Vector3.Zero;
        // NaN means that the zone has not been entered. It stays NaN if the bullet never gets
        // there, which callers check before they use the time, and it lets OnZone keep only the
        // first notification.
        var entry = float.NaN;
        var seen = new HashSet<BulletController> { source };
        var clones = new List<Spawn>();
        void OnZone()
        {
            if (float.IsNaN(entry))
            {
                entry = scene.Now;
                // Taken at the moment of entry, because the source moves on while the clones are
                // still due and they are placed around this point.
                centre = source.Transform.Position;
            }
        }

        GameEvents.OnBulletCollisionWithMultiZone += OnZone;
        var frames = (int)(seconds / Frame);
        for (var i = 0; i < frames; i++)
        {
            scene.Host.Step();
            foreach (var b in scene.Bullets())
            {
                // Add returns true only the first time a bullet is seen, so the position recorded
                // is that of the frame in which it appeared, before it has moved far.
                if (seen.Add(b))
                    clones.Add(new Spawn(b, scene.Now, b.Transform.Position));
            }
        }

        return (source, centre, entry, clones);
    }

    [Fact]
    public void ClonesStillDueWhenTheBoardIsClearedNeverCome()
    {
        using var scene = new BoardScene(Frame);
        var zone = scene.Zone(3);
        var top = zone.Transform.Position;
        var source = scene.DropBullet(new Vector2(top.X, top.Y + 0.75f));
        scene.StepUntil(() => source.MultipliedByZone, 200, describe: () => "the bullet never reached the zone");

        // As a wave's end clears the board, before the first clone is due.
        scene.Run(() =>
        {
            // The cancelling is what stops the clones. Destroying the source alone does not, as
            // ClonesKeepComingWhenTheSourceIsDestroyedDuringTheWait shows.
            zone.CancelPendingClones();
            GameObject.Destroy(source.GameObject);
        });
        // Well past 0.12 s, when the last clone of a zone of three would have come.
        scene.Host.StepSeconds(0.5f);

        Assert.Empty(scene.Bullets());
    }

    [Fact]
    public void ZoneOfThreeMarksTheBulletNotifiesOnceAndRingsItWithTwoTimedClones()
    {
        using var scene = new BoardScene(Frame);
        var (source, centre, entry, clones) = DropIntoZone(scene, scene.Zone(3));

        Assert.False(float.IsNaN(entry));
        Assert.Single(scene.ZoneHits);
        Assert.True(source.MultipliedByZone);
        Assert.True(source.HasProcessedMultiplier);
        Assert.Equal(2, clones.Count);

        // A zone of three splits the circle into steps of 360 / 3 = 120 degrees, and the two
        // clones take the first and second step. The second clone comes 0.02 s after the first.
        float[] angles = [120f, 240f];
        float[] delays = [0.10f, 0.12f];
        for (var i = 0; i < 2; i++)
        {
            var offset = clones[i].Position - centre;
            Assert.Equal(0.5f, new Vector2(offset.X, offset.Y).Length(), 3);
            var angle = MathF.Atan2(offset.Y, offset.X) * 180f / MathF.PI;
            // Atan2 gives angles from -180 to 180, so the second clone reads as -120; adding 360
            // and taking the remainder turns that into 240 and leaves 120 as it is.
            Assert.Equal(angles[i], (angle + 360f) % 360f, 1);
            // Waits end on the first frame at or after their time.
            Assert.InRange(clones[i].Time - entry, delays[i] - 1e-4f, delays[i] + 2 * Frame + 1e-4f);

            var clone = clones[i].Bullet;
            // The clones are born already marked, so a zone they touch does not multiply them
            // again.
            Assert.True(clone.MultipliedByZone);
            Assert.True(clone.HasProcessedMultiplier);
            Assert.True(clone.IsDropped);
            Assert.False(clone.IsAntiStuckRunning);
            Assert.Equal(BodyType.Dynamic, clone.GetComponent<Rigidbody>()!.BodyType);
            Assert.False(clone.GetComponent<Collider>()!.IsTrigger);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    [InlineData(-2)]
    public void ZoneOfOneOrLessMarksAndNotifiesButMakesNoClone(int multiplier)
    {
        using var scene = new BoardScene(Frame);
        var zone = scene.Zone(2);
        // A zone makes one clone fewer than its multiplier: two for 3, four for 5. So 1 gives
        // none, and 0 and -2, which would fall below zero, must also give none and raise no
        // exception.
        zone._multiplier = multiplier;

        var (source, _, entry, clones) = DropIntoZone(scene, zone);

        Assert.False(float.IsNaN(entry));
        Assert.Single(scene.ZoneHits);
        Assert.True(source.MultipliedByZone);
        Assert.Empty(clones);
        Assert.Empty(scene.Host.Exceptions);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void ZoneIgnoresABulletAlreadyMarked(bool multipliedByZone, bool processed)
    {
        using var scene = new BoardScene(Frame);
        var zone = scene.Zone(5);
        var top = zone.Transform.Position;
        var bullet = scene.DropBullet(new Vector2(top.X, top.Y + 0.75f));
        scene.Host.Run(() =>
        {
            // Set before the first step after the drop, so the bullet reaches the zone already
            // marked. Either flag alone is enough for the zone to ignore it.
            bullet.MultipliedByZone = multipliedByZone;
            bullet.HasProcessedMultiplier = processed;
        });

        scene.Host.StepSeconds(0.5f);

        Assert.Empty(scene.ZoneHits);
        Assert.Single(scene.Bullets());
        // A label pulse lasts 0.6 s, longer than the 0.5 s stepped here, so one started by this
        // bullet would still be running.
        Assert.False(scene.Host.Engine.Tweens.IsTweening(zone._multiplierText!.Transform));
    }

    [Fact]
    public void ClonesAndTheSourceAreIgnoredByEveryZoneTheyTouchLater()
    {
        using var scene = new BoardScene(Frame);
        var (source, _, _, clones) = DropIntoZone(scene, scene.Zone(5), seconds: 0.3f);
        Assert.Equal(4, clones.Count);

        // Carry the source and a clone into another zone.
        var other = scene.Board.Zones[0];
        scene.Host.Run(() =>
        {
            source.Transform.Position = other.Transform.Position;
            // Set 0.3 to the side, so that the clone and the source do not land on the same spot.
            clones[0].Bullet.Transform.Position = other.Transform.Position + new Vector3(0.3f, 0f, 0f);
        });
        scene.Host.StepSeconds(0.5f);

        Assert.Single(scene.ZoneHits);
        // The source and its four clones, with none added by the second zone.
        Assert.Equal(5, scene.Bullets().Count);
        Assert.False(scene.Host.Engine.Tweens.IsTweening(other._multiplierText!.Transform));
    }

    [Fact]
    public void EntryPulsesTheLabelInUnscaledTimeAndTheLightsInScaledTime()
    {
        using var scene = new BoardScene(Frame);
        var zone = scene.Zone(2);
        var label = zone._multiplierText!.Transform;
        var top = zone._lightRoot!;
        var bottom = zone._lightBottomRoot!;
        // The lights rest at a height of zero, so a height other than zero later on shows that a
        // pulse is under way.
        Assert.Equal(0f, top.LocalScale.Y);

        var (_, _, entry, _) = DropIntoZone(scene, zone, seconds: 0.2f);
        Assert.False(float.IsNaN(entry));
        // Stops scaled time in the middle of the pulse, so that whatever still moves afterwards
        // must run on unscaled time.
        scene.Host.Run(() => scene.Host.Engine.Clock.TimeScale = 0f);
        var labelScale = label.LocalScale.X;
        var topScale = top.LocalScale.Y;
        var bottomScale = bottom.LocalScale.Y;
        Assert.True(topScale > 0f);
        // The bottom light grows with a negative scale, as the mirror image of the top one.
        Assert.True(bottomScale < 0f);

        scene.Host.Step(10);
        Assert.Equal(topScale, top.LocalScale.Y);
        Assert.NotEqual(labelScale, label.LocalScale.X);

        // Three pulses take 0.6 s of unscaled time, then the label rests at its base scale.
        scene.Host.StepSeconds(0.6f);
        Assert.Equal(MultiplierZone.BaseScale, label.LocalScale.X, 5);
        Assert.False(scene.Host.Engine.Tweens.IsTweening(label));
    }

    [Fact]
    public void EveryPulseOfTheKeptTweensPlaysAsTheFirstFromRestOrCutShort()
    {
        using var scene = new BoardScene(Frame);
        var zone = scene.Zone(2);
        var label = zone._multiplierText!.Transform;
        var top = zone._lightRoot!;
        var bottom = zone._lightBottomRoot!;
        // Starts both pulses together and notes the three scales after each frame as rounded text,
        // so whole runs can be compared as lists.
        List<string> Pulse(int frames)
        {
            scene.Host.Run(() =>
            {
                zone.PulseLabel(3);
                zone.PulseLights();
            });
            var trace = new List<string>();
            for (var i = 0; i < frames; i++)
            {
                scene.Host.Step(1);
                trace.Add($"{label.LocalScale.X:0.000000} {top.LocalScale.Y:0.0000} {bottom.LocalScale.Y:0.0000}");
            }
            return trace;
        }

        // At 5 ms a frame, 140 frames are 0.7 s, longer than the 0.6 s of the label's three
        // pulses, so the run ends with everything at rest.
        var first = Pulse(140);
        Assert.Contains(first, f => f.EndsWith(" 0.6000 -0.6000", StringComparison.Ordinal)); // the lights peak...
        Assert.Equal(0f, top.LocalScale.Y, 4); // ...and go out again
        Assert.Equal(MultiplierZone.BaseScale, label.LocalScale.X, 5);
        Assert.Equal(first, Pulse(140)); // again from rest
        // Only 35 ms, so the next call starts while these tweens are still running and must begin
        // from the rest values, not from the scales reached by then.
        Pulse(7);
        Assert.Equal(first, Pulse(140)); // cut short, then whole
        Assert.False(scene.Host.Engine.Tweens.IsTweening(label));
        Assert.False(scene.Host.Engine.Tweens.IsTweening(top));
    }

    [Fact]
    public void ClonesKeepComingWhenTheSourceIsDestroyedDuringTheWait()
    {
        using var scene = new BoardScene(Frame);
        var zone = scene.Zone(3);
        var top = zone.Transform.Position;
        var source = scene.DropBullet(new Vector2(top.X, top.Y + 0.75f));
        scene.Host.Run(() => source.SetExplosive(true));
        scene.Host.StepUntil(() => scene.ZoneHits.Count > 0, 400);
        // Destroyed right after the entry, before the first clone is due at 0.10 s, so the clones
        // cannot depend on the source still being there.
        scene.Host.Run(() => GameObject.Destroy(source.GameObject));

        scene.Host.StepSeconds(0.3f);

        var clones = scene.Bullets();
        Assert.Equal(2, clones.Count);
        Assert.All(clones, c => Assert.True(c.IsExplosive));
        // The test set the explosive flag without giving the source a sprite, and the clones carry
        // over just that.
        Assert.All(clones, c => Assert.Null(c.CurrentSprite));
    }

    [Fact]
    public void AZonesFirstPulseAndEveryLaterOneAllocateNothing()
    {
        using var scene = new BoardScene(Frame);
        var warm = scene.Zone(2);
        var fresh = scene.Zone(3);
        // Counts only the bytes allocated by starting the pulses. The 0.7 s stepped afterwards
        // lets them end, so the next call starts from rest.
        long Pulse(MultiplierZone zone)
        {
            var bytes = 0L;
            scene.Host.Run(() => bytes = Allocated.By(() =>
            {
                zone.PulseLabel(3);
                zone.PulseLights();
            }));
            scene.Host.StepSeconds(0.7f);
            return bytes;
        }

        // Another zone takes this growth, so the next line measures nothing but the fresh zone's
        // own first pulse.
        Pulse(warm); // the tween lists grow once
        Assert.Equal(0, Pulse(fresh)); // its tweens came with the board
        Assert.Equal(0, Pulse(fresh));
        Assert.Equal(0, Pulse(warm));
    }

    // Four clone runs started at once on a board filled as a level's start fills it; the bytes their start allocated.
    private static long FirstOverlappingCloneRuns()
    {
        using var scene = new BoardScene(Frame);
        // The only preparation before the measurement: no earlier clone run warms anything up,
        // unlike in OverlappingCloneRunsAllocateNothingOnceWarm.
        scene.Host.Run(() => LevelPools.FillFor(null, null, null));
        var zone = scene.Zone(3);
        var top = zone.Transform.Position;
        var sources = scene.Run(() => Enumerable.Range(0, 4)
            .Select(i => scene.Board.BulletFactory.SpawnBullet(new Vector2(top.X + i - 1.5f, top.Y + 3f))!)
            .ToList());
        var bullets = scene.Bullets().Count;
        // Starts at -1, so a measurement that never ran cannot pass for zero bytes.
        var bytes = -1L;
        scene.Host.Run(() => bytes = Allocated.By(() =>
        {
            foreach (var source in sources)
                zone.SpawnClonesAsync(source).Forget();
        }));
        scene.Host.StepSeconds(0.3f);
        // Four runs of two clones each add eight bullets, which shows that the runs counted as
        // free really did their work.
        Assert.Equal(bullets + 4 * 2, scene.Bullets().Count);
        return bytes;
    }

    [Fact]
    public void A_zones_first_overlapping_clone_runs_allocate_nothing_even_on_a_frame_thread_that_never_ran_one()
    {
        Assert.Equal(0, FreshThread.PlaySettled(FirstOverlappingCloneRuns));
    }

    [Fact]
    public void OverlappingCloneRunsAllocateNothingOnceWarm()
    {
        using var scene = new BoardScene(Frame);
        var zone = scene.Zone(3);
        var top = zone.Transform.Position;
        // Held above the board: only the runs under test make clones.
        var sources = scene.Run(() => Enumerable.Range(0, 4)
            .Select(i => scene.Board.BulletFactory.SpawnBullet(new Vector2(top.X + i - 1.5f, top.Y + 3f))!)
            .ToList());
        long Round()
        {
            var bytes = 0L;
            scene.Host.Run(() => bytes = Allocated.By(() =>
            {
                foreach (var source in sources)
                    zone.SpawnClonesAsync(source).Forget();
            }));
            // Every run has made its clones and ended.
            scene.Host.StepSeconds(0.3f);
            return bytes;
        }

        var bullets = scene.Bullets().Count;
        // The bytes of this first round are thrown away, since it may still allocate; only the
        // second has to be free.
        Round();
        Assert.Equal(bullets + 4 * 2, scene.Bullets().Count);
        Assert.Equal(0, Round());
        // The clones of both rounds are still on the board, so two rounds of four runs add 16
        // bullets.
        Assert.Equal(bullets + 8 * 2, scene.Bullets().Count);
    }
}
