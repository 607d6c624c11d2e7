/*
 * Compares bullets that are handed out again, or made ahead of time, with newly made ones. The
 * main method is a trace: Describe turns a bullet's state into a line of text for a frame, and two
 * runs that differ only in where the bullet came from must give equal lines. Other tests count
 * pool copies over several waves, measure allocated bytes on the current thread, or check single
 * leftovers such as ignored collisions, materials and upgrade state. A bullet goes back through
 * Retire or the end of a dissolve, and the next SpawnBullet may return the same object.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Code.Core.Utilities;
using Quillorb.Engine.Hosting;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Physics;
using Quillorb.Engine.Rendering;
using Quillorb.Game.Tests.Battle;
using Quillorb.Gameplay;
using Quillorb.Gameplay.Pegfall;
using Quillorb.Gameplay.Pegfall.Upgrades;

namespace Quillorb.Game.Tests.Board;

/// <summary>Board bullets are reused copies: a reused one plays as a new one, and the pool does not grow with play.</summary>
[Collection(CountedAloneCollection.Name)]
public sealed class ReusedBoardBulletTests
{
    private static readonly PegfallLayoutData s_pegs = PegfallLayoutData.FromRows(
        "o.o.o.o.o.o.o", ".o.o.o.o.o.o.", "o.o.o.o.o.o.o", ".o.o.o.o.o.o.", "o.o.o.o.o.o.o");

    // As the hand lets go of a bullet: at its drop scale, then released.
    private static BulletController Throw(BoardScene scene, float x) => scene.Run(() =>
    {
        var bullet = scene.Board.BulletFactory.SpawnBullet(new Vector2(x, 4.6f))!;
        bullet.Transform.LocalScale = new Vector3(0.85f);
        bullet.Drop();
        return bullet;
    });

    /// <summary>
    /// Everything that could leak from one use into the next belongs in this line: motion, physics
    /// settings, sprite, material, upgrade flags, zone marks and processed pegs. A new piece of
    /// bullet state that reuse must reset has to be added here, or the trace comparisons will not
    /// notice it.
    /// </summary>
    private static string Describe(BulletController b)
    {
        var t = b.Transform;
        var body = b._rb2d!;
        var collider = b._collider2D!;
        var renderer = b._spriteRenderer!;
        var material = renderer.SharedMaterial;
        // The invariant culture keeps number formats independent of the machine. The parent's name
        // comes last, so the line of a bullet without a parent ends in a space, which a test below
        // relies on.
        return string.Create(CultureInfo.InvariantCulture,
            $"{t.Position} {t.Rotation} {t.LocalScale} v{body.Velocity} w{body.AngularVelocity} {body.BodyType} g{body.GravityScale} " +
            $"sim{body.Simulated} {renderer.Sprite?.Name} o{renderer.SortingOrder} {material?.Name}:{material?.GetFloat(Material.DissolveAmount)} " +
            $"c{collider.Enabled}/{collider.IsTrigger} p{b.IsPenetrate} e{b.IsExplosive}/{b.GetExplosiveRadius()} l{b.IsElectric}/{b.GetElectricBounces()} " +
            $"z{b.MultipliedByZone} h{b.HasProcessedMultiplier} a{b.AwaitsConveyor} d{b.IsDropped} x{b.Multiplier} pegs{b.ProcessedPegs.Count} " +
            $"s{b.IsAntiStuckRunning} {t.Parent?.GameObject.Name}");
    }

    // As the battle flow clears the board at a wave end.
    private static void ClearBoard(BoardScene scene) => scene.Run(() =>
    {
        // The conveyor lets go of its bullets first. Tweens on a bullet are killed before it is
        // retired, so none keeps acting on a parked copy, and the zones' pending clones are
        // cancelled so that none appears after the clear.
        scene.Conveyor!.ClearAndDissolveAll(0.15f);
        scene.Conveyor.ResetQueue();
        var tweens = EngineContext.Current.Tweens;
        foreach (var b in GameObject.FindObjectsOfType<BulletController>())
        {
            tweens.Kill(b.GameObject);
            b.Retire();
        }
        foreach (var zone in GameObject.FindObjectsOfType<MultiplierZone>())
            zone.CancelPendingClones();
    });

    // Two uses first: a bullet with upgrades and a subscriber that goes through pegs and a zone and is
    // delivered with its clones, then one cleared off the board mid-fall with its clones. Then a plain
    // throw, traced frame by frame with everything it makes until the conveyor has delivered it all.
    private static (List<string> Trace, int Reused, int Reports) Play(bool keepCopies)
    {
        using var scene = new BoardScene(withConveyor: true, layout: s_pegs);
        var reports = 0;
        // Listen runs again and again as clones appear; the set makes sure that a bullet gets one
        // handler, however many times it is seen.
        var heard = new HashSet<BulletController>();
        void Listen()
        {
            foreach (var b in scene.Bullets())
            {
                if (heard.Add(b))
                    b.OnReachedMultiplier += (_, _) => reports++;
            }
        }

        var first = Throw(scene, -1.05f);
        // These settings differ from those of a plain bullet, so any that survives into a later
        // use would change the trace.
        scene.Run(() =>
        {
            first.SetExplosive(true);
            first.SetExplosiveRadius(2.5f);
            first.SetElectric(true, 3);
            first.SetSprite(BulletSprites.Get("bullet/explosive"));
        });
        // Listening inside the condition hooks up new clones while the world is being stepped, not
        // only at the end of the wait.
        scene.StepUntil(() =>
        {
            Listen();
            return first.MultipliedByZone;
        }, 900, describe: () => "the first bullet never reached a zone");
        scene.StepUntil(() =>
        {
            Listen();
            return scene.Bullets().Count == 0;
        }, 1800, describe: () => "the conveyor never took every bullet");

        var second = Throw(scene, 1.4f);
        scene.StepUntil(() => second.MultipliedByZone, 900, describe: () => "the second bullet never reached a zone");
        // The zone makes its clones some frames after the bullet is marked, so these steps let at
        // least one appear; the assertion below makes sure that the clear catches a clone too.
        scene.Host.Step(8);
        Listen();
        Assert.True(scene.Bullets().Count > 1, "the zone made no clone before the clear");
        // Knocked about as bullets are when the clear comes.
        scene.Run(() => scene.Bullets().ForEach(b =>
        {
            b._rb2d!.Velocity = new Vector2(1.5f, 2f);
            b._rb2d.AngularVelocity = 90f;
            b.RegisterProcessedPeg(scene.Pegs()[0]);
        }));
        ClearBoard(scene);
        scene.Host.Step();
        // Parked copies are inactive and would be missed without includeInactive. The list is kept
        // to tell later which of the final bullets are old copies.
        var used = scene.Run(() => GameObject.FindObjectsOfType<BulletController>(includeInactive: true));
        Assert.All(used, b => Assert.False(b.GameObject.ActiveSelf));
        if (!keepCopies)
        {
            // The same history, with no copy left to reuse.
            scene.Run(() => used.ForEach(b => GameObject.Destroy(b.GameObject)));
        }
        scene.Host.Step();
        // The earlier uses reported legitimately, so only reports after this point count as coming
        // from handlers that outlived their use.
        var reportsBefore = reports;

        var trace = new List<string>();
        // Subscribed only now, so that deliveries from the first two uses stay out of the trace.
        scene.Run(() => scene.Conveyor!.AmmoDelivered += load => trace.Add($"delivered {load}"));
        Throw(scene, 0.3f);
        for (var frame = 0; frame < 900; frame++)
        {
            scene.Host.Step();
            var live = scene.Bullets();
            // One header line a frame with the conveyor and hit counts, followed by a line for
            // each live bullet. A difference in timing therefore shows even when the bullets
            // themselves look alike.
            trace.Add($"{frame}: {scene.Conveyor!.StoredCount} {scene.Conveyor.InFlightCount} {scene.PegHits.Count} {scene.ZoneHits.Count}");
            trace.AddRange(live.Select(Describe));
            // The loop ends once the board is empty, but not before frame 61, and gives up after
            // 900 frames; the check for remaining bullets below then fails.
            if (frame > 60 && live.Count == 0)
                break;
        }
        Assert.Empty(scene.Host.Exceptions);
        Assert.Empty(scene.Bullets());
        // A copy counts as reused if it was there before the last throw and its Use is above zero.
        // In the run that destroyed the old copies this must come to 0.
        var reused = scene.Run(() => GameObject.FindObjectsOfType<BulletController>(includeInactive: true)).Count(b => used.Contains(b) && b.Use > 0);
        return (trace, reused, reports - reportsBefore);
    }

    /// <summary>
    /// Both runs share the same history up to the last throw; they differ only in whether the old
    /// copies were destroyed. At least two reused copies are required, so that a clone is covered
    /// as well as the thrown bullet.
    /// </summary>
    [Fact]
    public void A_reused_bullet_and_its_reused_clones_play_frame_by_frame_as_new_copies()
    {
        var (fresh, none, _) = Play(keepCopies: false);
        var (reusedTrace, reused, reports) = Play(keepCopies: true);

        Assert.Equal(0, none);
        Assert.True(reused >= 2, $"only {reused} copies were reused");
        Assert.True(fresh.Count > 100);
        Assert.Contains(fresh, line => line.StartsWith("delivered", StringComparison.Ordinal));
        // Lines are compared before lengths so that a failure shows the first frame that differs;
        // the length check afterwards catches a trace that merely stops early.
        for (var i = 0; i < Math.Min(fresh.Count, reusedTrace.Count); i++)
            Assert.True(fresh[i] == reusedTrace[i], $"line {i}: new\n{fresh[i]}\nreused\n{reusedTrace[i]}");
        Assert.Equal(fresh.Count, reusedTrace.Count);
        // The handlers of the earlier uses are not called for the later one.
        Assert.Equal(0, reports);
    }

    [Fact]
    public void Over_repeated_waves_the_pool_holds_no_more_copies_than_were_ever_on_the_board_at_once()
    {
        // Six waves are loaded but five are played, so another wave still follows each clear and
        // the battle goes on to the shop.
        var waves = Enumerable.Range(0, 6).Select(_ => new WaveConfig(1f, new EnemySpawnGroup(EnemyKind.Normal, 2))).ToArray();
        using var battle = BattleGame.Start();
        battle.Run(() => battle.Waves.Load(new LevelData(new PegfallLayoutData(), waves)));
        // Only the copies play makes: those made ahead at the level's start go.
        battle.Run(() => GameObject.FindObjectsOfType<BulletController>(includeInactive: true)
            .Where(b => !b.GameObject.ActiveSelf).ToList().ForEach(b => GameObject.DestroyImmediate(b.GameObject)));
        TemplatePool<BulletController> pool = null!;
        battle.Run(() => pool = TemplatePool<BulletController>.For(
            GameObject.FindObjectOfType<BulletFactory>()!._bulletPrefab!.GetComponent<BulletController>()!));
        var peak = 0;
        var spawned = 0;
        battle.Run(() =>
        {
            battle.Hand.BulletSpawned += () => spawned++;
            battle.Hand.BulletCloneSpawned += () => spawned++;
        });
        var counts = new List<int>();
        // Holds distinct bullet objects, while spawned counts throws and clones. Reuse shows as
        // many spawns from few objects.
        var seen = new HashSet<BulletController>();
        for (var wave = 0; wave < 5; wave++)
        {
            // The tutorial and the shop would hold the battle up, so both are dismissed on each
            // check until the throwing phase is back.
            battle.StepUntil(() =>
            {
                battle.Run(() =>
                {
                    BattleGame.CloseTutorial();
                    BattleShop.SkipIfOpen();
                });
                return battle.Controller.CurrentPhase == GamePhase.Pegfall;
            }, describe: () => $"throwing never came back for wave {wave}");
            battle.StepSeconds(0.5f);
            battle.TapBoard(-1f + 0.5f * wave);
            // Live bullets are sampled after each of the 240 steps; peak is the largest number
            // seen together and serves as the limit for the pool.
            for (var f = 0; f < 240; f++)
            {
                battle.Step();
                battle.Run(() =>
                {
                    var live = GameObject.FindObjectsOfType<BulletController>();
                    peak = Math.Max(peak, live.Count);
                    seen.UnionWith(live);
                });
            }
            battle.Run(BattleZombies.KillAll);
            // Reaching the shop means that the wave has ended and its clear has run, so no bullet
            // may be active when the pool is counted.
            battle.StepUntil(() => battle.Controller.CurrentPhase == GamePhase.Shop, 600);
            battle.Run(() =>
            {
                Assert.Empty(GameObject.FindObjectsOfType<BulletController>());
                counts.Add(pool.Count);
            });
        }

        // Without a real crowd on the board the limits below would say little.
        Assert.True(peak >= 5, $"at most {peak} bullets on the board");
        Assert.All(counts, c => Assert.InRange(c, 1, peak));
        // With 10 copies in the pool, for example, more than 20 bullets must have been thrown or
        // cloned.
        Assert.True(spawned > 2 * counts[^1], $"{spawned} bullets from {counts[^1]} copies");
        // Every bullet thrown or cloned was one of those copies.
        Assert.InRange(seen.Count, 1, peak);
        Assert.Empty(battle.Game.Host.Exceptions);
    }

    [Fact]
    public void A_bullet_made_ahead_drops_and_falls_as_a_new_one_and_its_first_drop_allocates_nothing()
    {
        // Runs one throw on a fresh board, with or without a bullet prepared by BuildDropAhead,
        // and returns its frame-by-frame trace. The byte count is checked only for the prepared
        // one; a new bullet may allocate on its first drop.
        List<string> Play(bool ahead)
        {
            using var scene = new BoardScene(layout: s_pegs);
            // The frame loop's queue grown once, as long play has it.
            scene.Run(() => scene.Board.BulletFactory.StartRoutine(OneFrame()));
            scene.Host.Step(2);
            if (ahead)
            {
                scene.Run(() => TemplatePool<BulletController>.For(scene.Board.BulletTemplate.GetComponent<BulletController>()!)
                    .Prefill(1, static b => b.BuildDropAhead()));
            }
            var bullet = scene.Run(() => scene.Board.BulletFactory.SpawnBullet(new Vector2(0.3f, 4.6f))!);
            var bytes = -1L;
            scene.Run(() =>
            {
                // Both readings are taken inside the Run callback, so the cost of the callback
                // itself stays out of the measure.
                var before = GC.GetAllocatedBytesForCurrentThread();
                bullet.Drop();
                bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            });
            if (ahead)
                Assert.Equal(0, bytes);
            var trace = new List<string>();
            for (var frame = 0; frame < 300 && bullet.GameObject.ActiveSelf; frame++)
            {
                scene.Host.Step();
                trace.Add(Describe(bullet));
            }
            Assert.Empty(scene.Host.Exceptions);
            return trace;
        }

        var fresh = Play(ahead: false);
        // A line ending in "sTrue " means that the anti-stuck routine is running and the bullet
        // has no parent. It proves that the compared trace covers that routine too.
        Assert.Contains(fresh, line => line.EndsWith("sTrue ", StringComparison.Ordinal));
        Assert.Equal(fresh, Play(ahead: true));

        static IEnumerator OneFrame()
        {
            yield return null;
        }
    }

    /// <summary>
    /// Prefill makes 13 copies and one is handed out beforehand, which leaves exactly 12 for the 12
    /// measured spawns. With one fewer, the last spawn would have to build a copy and allocate.
    /// </summary>
    [Fact]
    public void Handing_out_and_switching_on_the_bullets_made_ahead_allocates_nothing()
    {
        using var scene = new BoardScene(layout: s_pegs);
        const int count = 12;
        // As many made and gone, and one handed out, first: the world's own lists have grown as in long play.
        scene.Run(() =>
        {
            var made = Enumerable.Range(0, count).Select(i => GameObject.Instantiate(scene.Board.BulletTemplate, new Vector3(i, 9f, 0f))).ToList();
            made.ForEach(GameObject.DestroyImmediate);
            TemplatePool<BulletController>.For(scene.Board.BulletTemplate.GetComponent<BulletController>()!)
                .Prefill(count + 1, static b => b.BuildDropAhead());
            scene.Board.BulletFactory.SpawnBullet(new Vector2(0f, 9f));
        });
        scene.Host.Step();
        // The array is made before the measured part, as its own allocation would otherwise be
        // counted.
        var bullets = new BulletController[count];
        var bytes = -1L;
        scene.Run(() =>
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < count; i++)
                bullets[i] = scene.Board.BulletFactory.SpawnBullet(new Vector2(-2f + 0.3f * i, 4.6f))!;
            bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        });
        // Twelve distinct, active bullets show that no copy was handed out twice.
        Assert.Equal(count, bullets.Distinct().Count(b => b && b.GameObject.ActiveSelf));
        Assert.Equal(0, bytes);
    }

    /// <summary>
    /// A held bullet is still a child of the hand. The clear must destroy it and not park it, so
    /// that the next spawn cannot return a bullet that is still attached.
    /// </summary>
    [Fact]
    public void A_bullet_still_held_by_the_hand_at_a_clear_is_destroyed_and_the_next_throw_gets_a_sound_bullet()
    {
        using var battle = BattleGame.Start();
        battle.StepSeconds(0.5f);
        battle.TapBoard();
        battle.Step();
        BulletController held = null!;
        battle.Run(() =>
        {
            held = GameObject.FindObjectsOfType<BulletController>().Single();
            Assert.NotNull(held.Transform.Parent);
            battle.Controller.StopAllBulletsAndInput(false);
        });
        battle.Step();
        Assert.False(EngineObject.Exists(held));

        BulletController next = null!;
        battle.Run(() => next = GameObject.FindObjectOfType<BulletFactory>()!.SpawnBullet(new Vector2(0f, 4f))!);
        Assert.Null(next.Transform.Parent);
        Assert.Empty(battle.Game.Host.Exceptions);
    }

    /// <summary>
    /// A source and its upgrade copy ignore each other's collisions. That pair must be undone when
    /// the source is retired, or in its next use it would pass through the copy, which is still on
    /// the board.
    /// </summary>
    [Fact]
    public void A_reused_bullet_no_longer_passes_through_the_upgrade_copy_its_last_use_made()
    {
        using var scene = new BoardScene(layout: BoardScene.Layout((6, 0)));
        var peg = scene.Pegs()[0];
        var source = scene.Run(() =>
        {
            var b = scene.Board.BulletFactory.SpawnBullet(new Vector2(1.3f, 1f))!;
            b.Drop();
            return b;
        });
        Collider copy = null!;
        scene.Run(() =>
        {
            // The upgrade is applied directly, away from the peg, so that no real contact changes
            // the setup.
            new TwoXBulletsUpgradeData().ApplyUpgrade(source, peg);
            copy = GameObject.FindObjectsOfType<BulletController>().Single(b => b != source).GetComponent<Collider>()!;
            Assert.True(scene.Host.Engine.Physics.IsCollisionIgnored(source.GetComponent<Collider>()!, copy));
            source.Retire();
        });
        scene.Host.Step();
        Assert.True(EngineObject.Exists(source));
        Assert.False(source.GameObject.ActiveSelf);

        var again = scene.Run(() => scene.Board.BulletFactory.SpawnBullet(new Vector2(0f, 4.6f))!);
        // The copy is still active, so the retired source is the one to be handed out; without the
        // same object the check below would prove nothing.
        Assert.Same(source, again);
        scene.Run(() => Assert.False(scene.Host.Engine.Physics.IsCollisionIgnored(again.GetComponent<Collider>()!, copy)));
    }

    /// <summary>
    /// The source penetrates when it enters the zone but is plain again by the time the clones
    /// appear. Clones that read the live source at that moment would come out plain, so the zone
    /// has to work from the state at entry.
    /// </summary>
    [Fact]
    public void A_zones_clones_copy_their_source_as_it_was_in_the_use_that_entered_the_zone()
    {
        using var scene = new BoardScene();
        var zone = scene.Zone(3);
        // No pegs: it falls straight into the zone.
        var source = Throw(scene, zone.Transform.Position.X);
        scene.Run(() => source.SetPenetrate(true));
        scene.StepUntil(() => source.MultipliedByZone, 900, describe: () => "the bullet never reached the zone");
        // Ended before its clones come, then handed out again as a plain bullet held above the board.
        scene.Run(source.Retire);
        scene.Host.Step();
        var again = scene.Run(() => scene.Board.BulletFactory.SpawnBullet(new Vector2(0f, 4.6f))!);
        Assert.Same(source, again);

        scene.Host.StepSeconds(0.3f);
        var clones = scene.Bullets().Where(b => b != again).ToList();
        Assert.Equal(2, clones.Count);
        Assert.All(clones, c => Assert.True(c.IsPenetrate));
        Assert.False(again.IsPenetrate);
    }

    /// <summary>
    /// A dissolving bullet swaps the shared template material for its own and keeps that one for
    /// later dissolves. The second pass must find the template material back in place and then get
    /// the same own material as the first.
    /// </summary>
    [Fact]
    public void A_reused_bullet_dissolves_with_its_kept_material_put_back_to_the_templates()
    {
        using var scene = new BoardScene();
        var template = scene.Board.BulletTemplate.GetComponent<SpriteRenderer>()!.SharedMaterial!;
        var bullet = Throw(scene, 0f);
        Material? first = null;
        for (var use = 0; use < 2; use++)
        {
            Assert.Same(template, bullet._spriteRenderer!.SharedMaterial);
            scene.Run(() => bullet.DissolveAndDestroy(0.2f));
            var material = bullet._spriteRenderer.SharedMaterial!;
            Assert.NotSame(template, material);
            Assert.Equal(1f, material.GetFloat(Material.DissolveAmount));
            if (first is null)
                first = material;
            else
                Assert.Same(first, material);
            scene.StepUntil(() => !bullet.GameObject.ActiveSelf, 60, describe: () => "the dissolve never ended the bullet");
            // The dissolve runs its own material from 1 down to 0, while the template stays at 1.
            // The next pass checks that the kept material starts at 1 again.
            Assert.Equal(0f, material.GetFloat(Material.DissolveAmount));
            Assert.Equal(1f, template.GetFloat(Material.DissolveAmount));
            // Throwing again must return the same bullet, which is what the next pass dissolves.
            Assert.Same(bullet, Throw(scene, 0f));
        }
    }

    // A bullet new to dissolving, one made ahead, and one dissolved before: each thrown, dissolved at a wave
    // end's length mid-fall, and traced frame by frame until it is gone.
    [Theory]
    [InlineData("ahead")]
    [InlineData("reused")]
    public void A_wave_end_dissolve_on_a_kept_material_and_tween_plays_as_a_new_one_and_allocates_nothing(string kind)
    {
        // The mode decides only where the bullet comes from: "ahead" fills the pool first,
        // "reused" throws and dissolves one before, and "new" does neither.
        List<string> Play(string mode, out long bytes)
        {
            using var scene = new BoardScene(layout: s_pegs);
            var pool = TemplatePool<BulletController>.For(scene.Board.BulletTemplate.GetComponent<BulletController>()!);
            if (mode == "ahead")
                scene.Run(() => pool.Prefill(1, static b => b.BuildDropAhead()));
            if (mode == "reused")
            {
                var earlier = Throw(scene, 0.3f);
                scene.Run(() => earlier.DissolveAndDestroy(BulletController.WaveEndDissolveSeconds));
                scene.StepUntil(() => !earlier.GameObject.ActiveSelf, 120, describe: () => "the first dissolve never ended the bullet");
                // The step after the first dissolve lets the bullet settle into the pool before it
                // is thrown again.
                scene.Host.Step();
            }
            var bullet = Throw(scene, 0.3f);
            var trace = new List<string>();
            scene.Host.Step(20);
            var took = -1L;
            scene.Run(() =>
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                bullet.DissolveAndDestroy(BulletController.WaveEndDissolveSeconds);
                took = GC.GetAllocatedBytesForCurrentThread() - before;
                // The state right after the dissolve starts is traced too, so that a wrong first
                // value shows before any step has moved it on.
                trace.Add(Describe(bullet));
            });
            for (var frame = 0; frame < 120 && bullet.GameObject.ActiveSelf; frame++)
            {
                scene.Host.Step();
                trace.Add(Describe(bullet));
            }
            Assert.False(bullet.GameObject.ActiveSelf, "the dissolve never ended the bullet");
            Assert.Empty(scene.Host.Exceptions);
            bytes = took;
            return trace;
        }

        var fresh = Play("new", out _);
        var again = Play(kind, out var bytes);
        // More than 30 traced frames are needed, so that a dissolve which ends at once cannot pass
        // as equal.
        Assert.True(fresh.Count > 30, $"{fresh.Count} frames");
        for (var i = 0; i < Math.Min(fresh.Count, again.Count); i++)
            Assert.True(fresh[i] == again[i], $"frame {i}: new\n{fresh[i]}\n{kind}\n{again[i]}");
        Assert.Equal(fresh.Count, again.Count);
        // Only the prepared or reused bullet has to start its dissolve without allocating; the
        // count of the new one is discarded above.
        Assert.Equal(0, bytes);
    }
}
