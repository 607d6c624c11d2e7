/*
 * Drives the camera controller's zooms through real frames and checks size, position and
 * completion callbacks. MainCamera supplies a camera that starts at s_battle with size 11, and
 * each zoom test then starts a zoom through Host.Run and steps the host. A zoom lasts one second,
 * or 60 frames, so the tests step 62 to be past the end and fewer to look at it midway. The two
 * directions treat NaN, a zero position and the target's z differently, which several tests pin
 * down.
 */
using System.Numerics;
using Quillorb.Engine.Objects;
using EngineCamera = Quillorb.Engine.Rendering.Camera;

namespace Quillorb.Game.Tests.CameraViews;

public sealed class CameraControllerTests : IDisposable
{
    private static readonly Vector3 s_battle = new(0f, 6f, -10f);
    private static readonly Vector3 s_menu = new(-2f, 13f, -10f);

    private readonly BareScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Returns the components of an instantiated copy, not of the template. The designer callback
    /// runs on the template's controller before the copy is made, so its values are already in
    /// place when the copy comes to life.
    /// </summary>
    private (EngineCamera Camera, CameraController Controller) MainCamera(Action<CameraController>? designer = null) => _scene.Run(() =>
    {
        var template = GameObject.CreateTemplate("Main Camera");
        template.Tag = EngineCamera.MainCameraTag;
        var camera = template.AddComponent<EngineCamera>();
        camera.OrthographicSize = 11f;
        template.Transform.LocalPosition = s_battle;
        var controller = template.AddComponent<CameraController>();
        designer?.Invoke(controller);
        var copy = GameObject.Instantiate(template);
        return (copy.GetComponent<EngineCamera>()!, copy.GetComponent<CameraController>()!);
    });

    [Fact]
    public void Defaults_are_the_view_the_camera_has_when_created()
    {
        var (_, controller) = MainCamera();
        // Nothing set these defaults here; they match the position and size the template's camera
        // was given.
        Assert.Equal(s_battle, controller.DefaultPosition);
        Assert.Equal(11f, controller.DefaultSize);
        Assert.Equal(1f, controller.ZoomDuration);
    }

    [Fact]
    public void Designer_defaults_are_kept()
    {
        var (_, controller) = MainCamera(c =>
        {
            c.DefaultPosition = new Vector3(1f, 2f, -10f);
            c.DefaultSize = 9f;
        });
        Assert.Equal(new Vector3(1f, 2f, -10f), controller.DefaultPosition);
        Assert.Equal(9f, controller.DefaultSize);
    }

    [Fact]
    public void Zooms_into_the_menu_view_and_back_out_over_one_second_each()
    {
        var (camera, controller) = MainCamera();
        var completed = 0;
        // The target's z is set to 0 on purpose, so that ending at z -10 proves it was ignored.
        _scene.Host.Run(() => controller.ZoomIn(6f, s_menu with { Z = 0f }, () => completed++));

        _scene.Host.Step(30);
        Assert.InRange(camera.OrthographicSize, 6.1f, 10.9f);
        Assert.InRange(camera.Transform.Position.Y, 6.1f, 12.9f);
        // This makes 54 frames in all, shortly before the end: the size must not have reached 6
        // and the callback must not have run.
        _scene.Host.Step(24);
        Assert.NotEqual(6f, camera.OrthographicSize);
        Assert.Equal(0, completed);

        // Frame 62 lies past the full second, so the zoom has landed and called back once.
        _scene.Host.Step(8);
        Assert.Equal(6f, camera.OrthographicSize, 4);
        // The move keeps the controller's own z, whatever z the target has.
        Assert.Equal(s_menu, camera.Transform.Position);
        Assert.Equal(1, completed);

        // For ZoomOut, a NaN size and a zero position stand for the defaults, here size 11 and
        // s_battle.
        _scene.Host.Run(() => controller.ZoomOut(float.NaN, Vector3.Zero, () => completed++));
        _scene.Host.Step(62);
        Assert.Equal(11f, camera.OrthographicSize, 4);
        Assert.Equal(s_battle, camera.Transform.Position);
        Assert.Equal(2, completed);
    }

    [Fact]
    public void ZoomOut_takes_explicit_targets_with_their_z()
    {
        var (camera, controller) = MainCamera();
        // Here the z of -5 is kept, unlike in ZoomIn, which holds on to the controller's own z.
        _scene.Host.Run(() => controller.ZoomOut(8f, new Vector3(1f, 2f, -5f)));
        _scene.Host.Step(62);
        Assert.Equal(8f, camera.OrthographicSize, 4);
        Assert.Equal(new Vector3(1f, 2f, -5f), camera.Transform.Position);
    }

    [Fact]
    public void ZoomIn_takes_a_zero_position_as_it_comes()
    {
        var (camera, controller) = MainCamera();
        // A zero position is a real target for ZoomIn, so x and y go to 0 instead of falling back
        // to a default.
        _scene.Host.Run(() => controller.ZoomIn(float.NaN, Vector3.Zero));
        _scene.Host.Step(62);
        Assert.Equal(new Vector3(0f, 0f, -10f), camera.Transform.Position);
        // The engine camera refuses a NaN size; the camera keeps the size it had.
        Assert.Equal(11f, camera.OrthographicSize);
    }

    [Fact]
    public void A_new_zoom_stops_the_running_one_where_it_stands_without_its_callback()
    {
        var (camera, controller) = MainCamera();
        var firstDone = false;
        _scene.Host.Run(() => controller.ZoomIn(6f, s_menu, () => firstDone = true));
        _scene.Host.Step(30);
        var midway = camera.OrthographicSize;
        var secondDone = false;
        _scene.Host.Run(() => controller.ZoomOut(float.NaN, Vector3.Zero, () => secondDone = true));
        // Checked before any further step: the new zoom starts from the size reached so far and
        // does not jump.
        Assert.Equal(midway, camera.OrthographicSize);
        _scene.Host.Step(62);
        // The 62 extra frames would also have finished the first zoom, so its silent callback
        // shows that it was cancelled.
        Assert.False(firstDone);
        Assert.True(secondDone);
        Assert.Equal(11f, camera.OrthographicSize, 4);
        Assert.Equal(s_battle, camera.Transform.Position);
    }

    [Fact]
    public void StopTweens_freezes_the_camera()
    {
        var (camera, controller) = MainCamera();
        _scene.Host.Run(() => controller.ZoomIn(6f, s_menu));
        _scene.Host.Step(20);
        _scene.Host.Run(controller.StopTweens);
        var size = camera.OrthographicSize;
        var position = camera.Transform.Position;
        // Only 40 frames of the zoom were left, so a tween still running would have moved the
        // camera by now.
        _scene.Host.Step(60);
        Assert.Equal(size, camera.OrthographicSize);
        Assert.Equal(position, camera.Transform.Position);
    }
}
