/*
 * Tests the crystal that dissolves on D and returns on F, from key press through trigger and
 * animator state to the amount in its material. TestObject builds it alone in a bare scene; the
 * last test finds it in a running level instead, where the debug overlay governs its visibility.
 * Tests about firing listen to TriggerSet, since it shows the order and number of triggers
 * directly.
 */
using System.Numerics;
using Quillorb.Engine.Animation;
using Quillorb.Engine.Input;
using Quillorb.Engine.Rendering;

namespace Quillorb.Game.Tests.CameraViews;

public sealed class DissolveTests : IDisposable
{
    private readonly BareScene _scene = new();

    public void Dispose() => _scene.Dispose();

    private (Dissolve Dissolve, Animator Animator, SpriteRenderer Renderer) TestObject()
    {
        var go = _scene.Run(() => DissolveContent.Build(new Vector3(0f, 14f, 0f)));
        // One frame passes before the parts are handed out, so that tests start from components
        // that have already run.
        _scene.Host.Step();
        return (go.GetComponent<Dissolve>()!, go.GetComponent<Animator>()!, go.GetComponent<SpriteRenderer>()!);
    }

    /// <summary>
    /// An amount of 1 is the whole object and 0 the fully dissolved one.
    /// </summary>
    private static float Amount(SpriteRenderer r) => r.SharedMaterial!.GetFloat(Material.DissolveAmount);

    [Fact]
    public void D_dissolves_the_object_out_and_F_brings_it_back()
    {
        var (_, animator, renderer) = TestObject();
        Assert.Equal(1f, Amount(renderer));

        _scene.Host.PressKey(Key.D);
        _scene.Host.Step();
        Assert.Equal("DissolveOut", animator.CurrentStateName);
        // The extra tenth of a second carries the animation past its end, so the final amount is
        // read and not one just short of it.
        _scene.Host.StepSeconds(DissolveContent.DissolveSeconds + 0.1f);
        Assert.Equal(0f, Amount(renderer), 3);

        _scene.Host.PressKey(Key.F);
        _scene.Host.Step();
        Assert.Equal("DissolveIn", animator.CurrentStateName);
        _scene.Host.StepSeconds(DissolveContent.DissolveSeconds + 0.1f);
        Assert.Equal(1f, Amount(renderer), 3);
    }

    [Fact]
    public void Both_keys_in_one_frame_fire_D_first()
    {
        var (dissolve, _, _) = TestObject();
        var fired = new List<string>();
        dissolve.TriggerSet += fired.Add;
        // F is pressed before D so that the expected order can only come from the component's own
        // order of checks.
        _scene.Host.PressKey(Key.F);
        _scene.Host.PressKey(Key.D);
        _scene.Host.Step();
        Assert.Equal(["DissolveOut", "DissolveIn"], fired);
    }

    [Fact]
    public void Held_keys_fire_once()
    {
        var (dissolve, _, _) = TestObject();
        var fired = new List<string>();
        dissolve.TriggerSet += fired.Add;
        _scene.Host.HoldKey(Key.D);
        // The key stays down for five frames, but only the frame in which it goes down may set the
        // trigger.
        _scene.Host.Step(5);
        Assert.Equal(["DissolveOut"], fired);
    }

    [Fact]
    public void In_a_level_the_crystal_is_drawn_only_while_the_debug_overlay_is_open_and_its_keys_still_work()
    {
        using var game = new GameTestHost().Start().StepToGameScene();
        Dissolve dissolve = null!;
        game.Run(() => dissolve = Quillorb.Engine.Objects.GameObject.FindObjectOfType<Dissolve>()!);
        var renderer = dissolve.GetComponent<SpriteRenderer>()!;
        var fired = new List<string>();
        dissolve.TriggerSet += fired.Add;

        game.Host.Step();
        Assert.False(renderer.Enabled);
        // The renderer is off at this point, so the trigger shows that key handling does not
        // depend on being drawn.
        game.Host.PressKey(Key.D);
        game.Host.Step();
        Assert.Equal(["DissolveOut"], fired);

        game.Host.PressKey(Key.F1);
        game.Host.Step();
        Assert.True(renderer.Enabled);
        game.Host.PressKey(Key.F1);
        game.Host.Step();
        Assert.False(renderer.Enabled);
    }
}
