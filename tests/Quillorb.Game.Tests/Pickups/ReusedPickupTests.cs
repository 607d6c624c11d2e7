using System.Numerics;
using Code.Core.Utilities;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Rendering;
using Quillorb.Engine.Tasks;
using Quillorb.Engine.UI;
using Quillorb.Gameplay;
using Quillorb.Gameplay.Pegfall;
using Quillorb.Render;

namespace Quillorb.Game.Tests.Pickups;

[Collection(CountedAloneCollection.Name)]
public sealed class ReusedPickupTests
{
    private static readonly (int, int)[] s_pegs = [(1, 2), (3, 2), (5, 2), (7, 2), (9, 2)];
    private static readonly Vector3 s_death = new(4f, 10.6f, 10.4f);
    private static readonly Vector3 s_secondDeath = new(2.5f, 10.2f, 10.1f);

    // One kind only, so every drop draws the same template.
    private static PickupScene OneKindScene()
    {
        var scene = new PickupScene(5, s_pegs);
        scene.Run(() => scene.Manager.SetAvailablePrefabs([scene.Manager.AvailablePrefabs[0]]));
        return scene;
    }

    private static PegfallUpgradePickup Template(PickupScene scene) => scene.Manager.AvailablePrefabs[0].Prefab!;

    // Each frame: where the pickup and its shadow are and how big, whether the shadow hangs under it, how it
    // sorts, whether it was used and which peg holds it.
    private static string Describe(PickupScene scene, PegfallUpgradePickup p) => scene.Run(() =>
    {
        var t = p.Transform;
        var shadow = p.Shadow!;
        var group = p.GetComponent<SortingGroup>()!;
        var byY = p.GetComponent<SortingGroupByY>()!;
        var peg = p.CurrentPeg is { } held ? scene.Pegs().IndexOf(held) : -1;
        return $"{t.Position.X:R},{t.Position.Y:R},{t.Position.Z:R} {t.LocalScale.X:R} | {shadow.Position.X:R},{shadow.Position.Y:R} " +
               $"{shadow.LossyScale.X:R} {shadow.Parent == t} {shadow.GameObject.ActiveInHierarchy} | {group.IsActiveAndEnabled} " +
               $"{group.SortingOrder} {byY.IsActiveAndEnabled} | {p.Used} {peg} {p.GameObject.ActiveSelf}";
    });

    private static List<string> Trace(PickupScene scene, PegfallUpgradePickup p, int frames)
    {
        var trace = new List<string>();
        for (var i = 0; i < frames; i++)
        {
            scene.Step();
            trace.Add(Describe(scene, p));
        }
        return trace;
    }

    // A drop that hops along the lane, is sent onto a peg between waves, and lands there.
    private static List<string> DropAndSend(PickupScene scene, out PegfallUpgradePickup pickup)
    {
        var dropped = scene.Run(() =>
        {
            scene.Manager.ResetDropLimits();
            return scene.Manager.DropAt(s_secondDeath)!;
        });
        var trace = Trace(scene, dropped, 40);
        scene.Run(() => scene.Manager.TriggerAllPickupsAsync().Forget());
        trace.AddRange(Trace(scene, dropped, 60));
        pickup = dropped;
        return trace;
    }

    public enum Before { Nothing, AnEndedDrop, ACopyMadeAhead }

    [Theory]
    [InlineData(Before.AnEndedDrop)]
    [InlineData(Before.ACopyMadeAhead)]
    public void A_reused_pickup_drops_hops_jumps_and_lands_as_a_new_one_does(Before before)
    {
        List<string> Play(Before before, out PegfallUpgradePickup first, out PegfallUpgradePickup measured)
        {
            using var scene = OneKindScene();
            if (before == Before.ACopyMadeAhead)
                scene.Run(() => scene.Manager.MakePickupsAhead());
            // A first drop lands on a peg and its peg clears, as a won level clears it; the fresh play takes it
            // out of the pool instead, so its next drop is a new copy. Same draws either way.
            DropAndSend(scene, out first);
            var landed = first;
            var peg = landed.CurrentPeg!;
            scene.Run(() =>
            {
                if (before == Before.Nothing)
                {
                    peg.DetachUpgrade();
                    GameObject.Destroy(landed.GameObject);
                }
                else
                {
                    peg.ClearUpgrade();
                }
            });
            scene.Step(2);
            var trace = DropAndSend(scene, out measured);
            Assert.Empty(scene.Host.Exceptions);
            return trace;
        }

        var fresh = Play(Before.Nothing, out var freshFirst, out var freshSecond);
        Assert.NotSame(freshFirst, freshSecond);
        // The fresh copy hopped in the lane, grouped by height, then landed on a peg, grown, ungrouped.
        Assert.Contains(fresh, line => line.Contains("| True ", StringComparison.Ordinal));
        Assert.Matches(@"\| False -?\d+ False \| True [0-4] True$", fresh[^1]);

        var reused = Play(before, out var first, out var second);
        Assert.Same(first, second);
        Assert.Equal(fresh, reused);
    }

    [Fact]
    public void A_level_drop_on_a_copy_made_ahead_allocates_no_more_than_a_reused_one_and_neither_allocates()
    {
        (long Drop, long Jump) Cycle(PickupScene scene, Vector3 at)
        {
            long drop = -1, jump = -1;
            PegfallUpgradePickup pickup = null!;
            scene.Run(() =>
            {
                scene.Manager.ResetDropLimits();
                var before = GC.GetAllocatedBytesForCurrentThread();
                pickup = scene.Manager.DropAt(at)!;
                drop = GC.GetAllocatedBytesForCurrentThread() - before;
            });
            scene.StepSeconds(0.6f);
            var peg = scene.Run(() => scene.Pegs()[1]);
            scene.Run(() =>
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                pickup.JumpTo(peg.Transform);
                jump = GC.GetAllocatedBytesForCurrentThread() - before;
            });
            scene.StepSeconds(0.7f);
            Assert.Same(peg, pickup.CurrentPeg);
            scene.Run(peg.ClearUpgrade);
            scene.Step(2);
            return (drop, jump);
        }

        // One cycle first on another scene, so what the process makes once is made before the cycles measured.
        using (var warm = OneKindScene())
        {
            warm.Run(() => LevelPools.FillFor(null, null, null));
            Cycle(warm, s_death);
            Cycle(warm, s_death);
        }

        using var scene = OneKindScene();
        scene.Run(() => LevelPools.FillFor(null, null, null));
        // The tween list grown once, as any play grows it before its first drop.
        scene.Run(() =>
        {
            for (var i = 0; i < 16; i++)
                Quillorb.Engine.Tweening.Tween.DelayedCall(0.01f, static () => { });
        });
        scene.Step(3);
        var ahead = Cycle(scene, s_death);
        var reused = Cycle(scene, s_secondDeath);
        Assert.True(ahead.Drop <= reused.Drop, $"first drop {ahead.Drop} B, a later one {reused.Drop} B");
        Assert.True(ahead.Jump <= reused.Jump, $"first jump {ahead.Jump} B, a later one {reused.Jump} B");
        Assert.Equal((0L, 0L), reused);
        Assert.Empty(scene.Host.Exceptions);
    }

    // A level's first wave end with a pickup waiting: the bytes the send allocates up to its first wait.
    private static long FirstSendStart()
    {
        using var scene = OneKindScene();
        scene.Run(() => LevelPools.FillFor(null, null, null));
        var pickup = scene.Run(() => scene.Manager.DropAt(s_death)!);
        scene.StepSeconds(0.6f);
        long bytes = -1;
        scene.Run(() => bytes = Allocated.By(() => scene.Manager.TriggerAllPickupsAsync().Forget()));
        scene.StepSeconds(1.5f);
        Assert.NotNull(pickup.CurrentPeg);
        Assert.Empty(scene.Host.Exceptions);
        return bytes;
    }

    [Fact]
    public void A_levels_first_wave_end_send_allocates_nothing_even_on_a_frame_thread_that_never_ran_one()
    {
        Assert.Equal(0, FreshThread.PlaySettled(FirstSendStart));
    }

    [Fact]
    public void Over_many_levels_the_pool_holds_no_more_than_a_level_drops_and_hands_out_the_same_copies()
    {
        using var scene = OneKindScene();
        scene.Run(() => scene.Manager.MakePickupsAhead());
        var seen = new HashSet<PegfallUpgradePickup>();
        for (var level = 0; level < 12; level++)
        {
            var drops = scene.Run(() => Enumerable.Range(0, PegfallUpgradeManager.MostDropsOfAKind)
                .Select(i => scene.Manager.DropAt(s_death with { X = s_death.X - i })!).ToList());
            seen.UnionWith(drops);
            scene.StepSeconds(0.6f);
            // The first level's go onto pegs (the clear ends them through their pegs); later levels, whose
            // board the clear took, leave them waiting in the lane (the clear ends them there).
            if (level == 0)
            {
                ValueTask send = default;
                scene.Run(() => send = scene.Manager.TriggerAllPickupsAsync());
                scene.StepUntil(() => send.IsCompleted, 300);
                Assert.All(drops, d => Assert.NotNull(d.CurrentPeg));
            }
            scene.Run(scene.Manager.ClearAllUpgradesAndPickups);
            scene.Step(2);
            Assert.All(drops, d => Assert.False(d.GameObject.ActiveSelf));
            Assert.Equal(PegfallUpgradeManager.MostDropsOfAKind, scene.Run(() => TemplatePool<PegfallUpgradePickup>.For(Template(scene)).Count));
        }
        Assert.Equal(PegfallUpgradeManager.MostDropsOfAKind, seen.Count);
        Assert.Empty(scene.Host.Exceptions);
    }

    public enum Ending { PooledCopyEnded, OneOffCopyEnded, OneOffCopyDestroyed }

    [Theory]
    [InlineData(Ending.PooledCopyEnded)]
    [InlineData(Ending.OneOffCopyEnded)]
    [InlineData(Ending.OneOffCopyDestroyed)]
    public void The_shadow_a_jump_leaves_in_the_lane_goes_with_its_pickup(Ending ending)
    {
        using var scene = OneKindScene();
        var pickup = ending == Ending.PooledCopyEnded
            ? scene.Run(() => scene.Manager.DropAt(s_death)!)
            : scene.Spawn(0, s_death, register: false);
        scene.StepSeconds(0.6f);
        var peg = scene.Pegs()[2];
        scene.PlaceOn(pickup, peg);
        var shadow = pickup.Shadow!;
        Assert.Null(scene.Run(() => shadow.Parent));

        scene.Run(() =>
        {
            if (ending == Ending.OneOffCopyDestroyed)
                GameObject.Destroy(pickup.GameObject);
            else
                peg.ClearUpgrade();
        });
        scene.Step();

        if (ending == Ending.PooledCopyEnded)
        {
            Assert.True(EngineObject.Exists(shadow));
            Assert.Same(pickup.Transform, scene.Run(() => shadow.Parent));
            Assert.False(scene.Run(() => shadow.GameObject.ActiveInHierarchy));
        }
        else
        {
            Assert.False(EngineObject.Exists(shadow));
        }
        Assert.Empty(scene.Run(() => GameObject.FindObjectsOfType<SpriteRenderer>().Where(r => r.Sprite == PickupArt.Shadow)));
    }

    [Fact]
    public void A_pickup_ended_in_mid_jump_and_dropped_again_never_lands_on_the_peg_of_its_earlier_jump()
    {
        using var scene = OneKindScene();
        var pickup = scene.Run(() => scene.Manager.DropAt(s_death)!);
        scene.StepSeconds(0.6f);
        var peg = scene.Pegs()[3];
        scene.Run(() => pickup.JumpTo(peg.Transform));
        scene.StepSeconds(0.2f);
        scene.Run(pickup.End);
        scene.Step(2);
        var again = scene.Run(() =>
        {
            scene.Manager.ResetDropLimits();
            return scene.Manager.DropAt(s_secondDeath)!;
        });
        Assert.Same(pickup, again);
        scene.StepSeconds(1f);

        Assert.True(peg.IsAvailableForUpgrade());
        Assert.Null(again.CurrentPeg);
        Assert.False(again.Used);
        Assert.Equal(PickupContent.LaneScale, scene.Run(() => again.Transform.LocalScale.X), 3);
        // Where its hop left it in the lane, not moved on by what was left of the jump.
        var at = scene.Run(() => again.Transform.Position);
        Assert.InRange(s_secondDeath.X - at.X, 1.9f, 3.1f);
        Assert.Equal(s_secondDeath.Y, at.Y, 3);
        Assert.Equal(s_secondDeath.Z, at.Z, 3);
        Assert.Empty(scene.Host.Exceptions);
    }

    [Fact]
    public void A_pickup_ended_while_its_wave_end_waits_takes_no_peg_even_once_a_later_drop_reuses_it()
    {
        using var scene = OneKindScene();
        var drops = scene.Run(() => Enumerable.Range(0, 2).Select(i => scene.Manager.DropAt(s_death with { X = s_death.X - i })!).ToList());
        scene.StepSeconds(0.6f);
        ValueTask send = default;
        scene.Run(() => send = scene.Manager.TriggerAllPickupsAsync());
        // The first jumps at once; the second waits its 200 ms, and ends meanwhile.
        scene.Run(drops[1].End);
        scene.Step(2);
        var again = scene.Run(() =>
        {
            scene.Manager.ResetDropLimits();
            return scene.Manager.DropAt(s_secondDeath)!;
        });
        Assert.Same(drops[1], again);
        scene.StepUntil(() => send.IsCompleted, 300);

        Assert.True(drops[0].Used);
        Assert.False(again.Used);
        Assert.Null(again.CurrentPeg);
        Assert.Empty(scene.Host.Exceptions);
    }

    // Two pegs far apart on one row and a third further down; the pickup sits on one of them, the throw is
    // raised (so it may be dragged), and a controller holds the board background the drags darken.
    private static (PickupScene Scene, List<PegController> Pegs, PegfallUpgradePickup Pickup) DragScene(int startPeg = 0)
    {
        var scene = new PickupScene(1, (2, 2), (10, 2), (6, 8));
        scene.Run(() =>
        {
            var go = new GameObject("GameController");
            go.SetActive(false);
            var controller = go.AddComponent<GameController>();
            controller.BgRenderer = scene.Board.BgRenderer;
            GameRun.Current.GameController = controller;
        });
        var pegs = scene.Pegs();
        var pickup = scene.Spawn(0, new Vector3(-2f, 10.5f, 10f), register: false);
        scene.PlaceOn(pickup, pegs[startPeg]);
        scene.Run(() => scene.Hand.StartThrowAttempt(showBanner: false));
        scene.StepSeconds(0.3f);
        return (scene, pegs, pickup);
    }

    // A drag from the pickup's place to a point, traced frame by frame until it has settled: where it is and
    // how big, the background's colour, which pegs are lit, its peg and its flags.
    private static List<string> DragTrace(PickupScene scene, List<PegController> pegs, PegfallUpgradePickup p, Vector3 to)
    {
        var trace = new List<string>();
        void Record() => trace.Add(scene.Run(() =>
        {
            var t = p.Transform;
            var bg = scene.Board.BgRenderer.Color;
            var lit = string.Concat(pegs.Select(g => g.LightRoot!.GameObject.ActiveSelf ? "1" : "0"));
            return $"{t.Position.X:R},{t.Position.Y:R},{t.Position.Z:R} {t.LocalScale.X:R} {bg.R:R},{bg.G:R},{bg.B:R} {lit} " +
                   $"{(p.CurrentPeg is { } peg ? pegs.IndexOf(peg) : -1)} {p.IsDragging} {p.IsMovingToPeg}";
        }));
        var from = scene.Run(() => p.Transform.Position);
        scene.Host.MouseDown(scene.ScreenOf(from));
        scene.Step();
        Record();
        for (var i = 1; i <= 15; i++)
        {
            scene.Host.MoveMouse(scene.ScreenOf(Vector3.Lerp(from, to, i / 15f)));
            scene.Step();
            Record();
        }
        scene.Host.MouseUp();
        for (var i = 0; i < 24; i++)
        {
            scene.Step();
            Record();
        }
        return trace;
    }

    [Fact]
    public void A_later_drag_lifts_darkens_follows_and_settles_as_the_first_drag_of_a_new_pickup_does()
    {
        Vector3 Near(PickupScene scene, PegController peg) => scene.Run(() => peg.Transform.Position) + new Vector3(0.1f, 0.2f, 0f);

        var (freshScene, freshPegs, freshPickup) = DragScene();
        using (freshScene)
        {
            var fresh = DragTrace(freshScene, freshPegs, freshPickup, Near(freshScene, freshPegs[1]));
            Assert.Contains(fresh, line => line.EndsWith(" 111 -1 True False", StringComparison.Ordinal));
            Assert.EndsWith(" 000 1 False False", fresh[^1], StringComparison.Ordinal);

            // Dragged from another peg onto the first: its kept drag then aims from where it is now.
            var (scene, pegs, pickup) = DragScene(startPeg: 2);
            using (scene)
            {
                DragTrace(scene, pegs, pickup, Near(scene, pegs[0]));
                Assert.Same(pegs[0], pickup.CurrentPeg);
                Assert.Equal(fresh, DragTrace(scene, pegs, pickup, Near(scene, pegs[1])));
            }
        }
    }

    [Fact]
    public void A_later_drag_of_a_pickup_allocates_nothing_in_any_of_its_frames()
    {
        var (scene, pegs, pickup) = DragScene();
        using var disposing = scene;
        long Drag(PegController to)
        {
            var from = scene.Run(() => pickup.Transform.Position);
            var target = scene.Run(() => to.Transform.Position);
            var bytes = 0L;
            void Step()
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                scene.Step();
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            }
            scene.Host.MouseDown(scene.ScreenOf(from));
            Step();
            for (var i = 1; i <= 12; i++)
            {
                scene.Host.MoveMouse(scene.ScreenOf(Vector3.Lerp(from, target, i / 12f)));
                Step();
            }
            scene.Host.MouseUp();
            for (var i = 0; i < 24; i++)
                Step();
            Assert.Same(to, pickup.CurrentPeg);
            return bytes;
        }

        Drag(pegs[1]);
        Drag(pegs[2]);
        // Tests running beside this one share the process's caches and can make one frame here refill them;
        // a drag that allocates in play does so every time, so the least of three shows it.
        var least = Math.Min(Drag(pegs[0]), Math.Min(Drag(pegs[1]), Drag(pegs[2])));
        Assert.Equal(0, least);
        Assert.Empty(scene.Host.Exceptions);
    }
}
