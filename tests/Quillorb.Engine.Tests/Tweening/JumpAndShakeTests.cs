/*
 * Drives jump and shake tweens on a transform through a stepped test host and reads the transform
 * back after the frames. Tweens are made inside host.Run, and time moves on with host.Step, by
 * 0.25 s a frame unless FrameDelta is changed. Shakes draw on the random source of the host's
 * tween system, so RecordShake seeds it before it makes the tween.
 */
using System.Numerics;
using Quillorb.Engine.Mathematics;
using Quillorb.Engine.Tweening;

namespace Quillorb.Engine.Tests.Tweening;

public class JumpAndShakeTests
{
    [Fact]
    public void A_jump_arcs_to_its_power_and_lands_on_the_end_point()
    {
        var host = TweenHost.Create();
        var go = TweenHost.MakeObject(host);
        host.Run(() => go.Transform.TweenJump(new Vector3(4f, 0f, 0f), 2f, 1, 1f).SetEase(Ease.Linear));
        host.Step(2);
        // Halfway through one arc the height is 4 · power · f · (1 - f) = 4 · 2 · 0.5 · 0.5 = 2.
        Assert.Equal(new Vector3(2f, 2f, 0f), go.Transform.Position);
        host.Step(2);
        Assert.Equal(new Vector3(4f, 0f, 0f), go.Transform.Position);
    }

    [Fact]
    public void The_ease_shapes_the_timing_of_the_whole_jump()
    {
        var host = TweenHost.Create();
        var go = TweenHost.MakeObject(host);
        host.Run(() => go.Transform.TweenJump(new Vector3(8f, 0f, 0f), 1f, 2, 1f));
        host.Step(1); // OutQuad at 0.25 → 0.4375 of the way: inside the first of two arcs
        var p = go.Transform.Position;
        Assert.Equal(3.5f, p.X, 4);
        // With two arcs, the progress within the first is 0.875, so the height is 4 · 0.875 ·
        // 0.125 = 0.4375.
        var f = 0.4375f * 2f;
        Assert.Equal(4f * f * (1f - f), p.Y, 4);
    }

    private static List<Vector3> RecordShake(int seed)
    {
        var host = TweenHost.Create();
        host.FrameDelta = 0.05f;
        host.Engine.Tweens.Random = new RandomSource(seed);
        var go = TweenHost.MakeObject(host);
        host.Run(() =>
        {
            go.Transform.LocalPosition = new Vector3(10f, 20f, 3f);
            go.Transform.TweenShakePosition(1f, strength: 2f);
        });
        var path = new List<Vector3>();
        // Twenty frames of 0.05 s cover the 1 s shake, so the last entry is the position it leaves
        // behind.
        for (var i = 0; i < 20; i++)
        {
            host.Step(1);
            path.Add(go.Transform.LocalPosition);
        }
        return path;
    }

    [Fact]
    public void A_shake_stays_within_its_strength_repeats_with_the_seed_and_ends_where_it_began()
    {
        var path = RecordShake(7);
        Assert.Equal(path, RecordShake(7));
        Assert.NotEqual(path, RecordShake(8));
        // Strength bounds the distance in x and y from the start, with 1e-4 for float rounding.
        // The later check for more than 0.5 keeps a shake that never moves from passing.
        Assert.All(path, p => Assert.True(Vector2.Distance(new Vector2(p.X, p.Y), new Vector2(10f, 20f)) <= 2f + 1e-4f));
        Assert.All(path, p => Assert.Equal(3f, p.Z));
        Assert.Contains(path, p => Vector2.Distance(new Vector2(p.X, p.Y), new Vector2(10f, 20f)) > 0.5f);
        Assert.Equal(new Vector3(10f, 20f, 3f), path[^1]);
    }

    [Fact]
    public void A_scale_shake_returns_to_the_scale_it_began_with()
    {
        var host = TweenHost.Create();
        var go = TweenHost.MakeObject(host);
        Tween? shake = null;
        host.Run(() =>
        {
            go.Transform.LocalScale = new Vector3(2f);
            shake = go.Transform.TweenShakeScale(0.5f);
        });
        host.Step(1);
        Assert.NotEqual(new Vector3(2f), go.Transform.LocalScale);
        host.Step(1);
        Assert.True(shake!.IsComplete);
        Assert.Equal(new Vector3(2f), go.Transform.LocalScale);
    }
}
