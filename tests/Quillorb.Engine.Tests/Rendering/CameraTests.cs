/*
 * Checks how a camera converts between screen pixels, world units and the render matrix, how
 * Camera.Main chooses a camera, and in what order one draw issues cameras and screen passes. Each
 * test works inside the headless host's Run, builds its cameras through MakeCamera, and reads the
 * outcome from the camera itself or from a RecordingRenderBackend handed to Render.Draw. xUnit
 * makes a new instance of the class for each test case, so each case starts with a host of its
 * own.
 */
using System.Numerics;
using Quillorb.Engine.Hosting;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Rendering;

namespace Quillorb.Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// The expected numbers of the conversion tests rest on this size: 1080 by 1920 gives the
    /// aspect of 9/16 and the centre pixel (540, 960).
    /// </summary>
    private readonly HeadlessHost _host = new(screenWidth: 1080, screenHeight: 1920);

    private static Camera MakeCamera(string name, Vector3 position, float size, string tag = "Untagged")
    {
        var go = new GameObject(name) { Tag = tag };
        go.Transform.Position = position;
        var cam = go.AddComponent<Camera>();
        cam.OrthographicSize = size;
        return cam;
    }

    /// <summary>
    /// With a size of 9.6 the view is 19.2 units over 1920 pixels, so a pixel is 0.01 units. Pixel
    /// (270, 1440) lies (-270, 480) from the centre, which is (-2.7, 4.8) units, and the camera at
    /// (1, 2) moves that to (-1.7, 6.8).
    /// </summary>
    [Theory]
    [InlineData(540f, 960f, 1f, 2f)]       // centre of the screen is the camera position
    [InlineData(0f, 0f, -4.4f, -7.6f)]     // bottom-left: half height 9.6, half width 5.4
    [InlineData(1080f, 1920f, 6.4f, 11.6f)]
    [InlineData(270f, 1440f, -1.7f, 6.8f)]
    public void Screen_to_world_maps_the_1080_by_1920_play_field_onto_the_view(float sx, float sy, float wx, float wy)
    {
        _host.Run(() =>
        {
            var cam = MakeCamera("cam", new Vector3(1f, 2f, -10f), 9.6f);
            var world = cam.ScreenToWorldPoint(new Vector3(sx, sy, 0f));
            Assert.Equal(wx, world.X, 3);
            Assert.Equal(wy, world.Y, 3);
            // The camera stands at z -10 and the screen point has z 0, yet the result must lie on
            // the plane z = 0, where the sprites are, and not at the camera's own depth.
            Assert.Equal(0f, world.Z);

            var back = cam.WorldToScreenPoint(world);
            Assert.Equal(sx, back.X, 2);
            Assert.Equal(sy, back.Y, 2);
            Assert.Equal(10f, back.Z, 3); // distance in front of the camera
            Assert.Equal(9f / 16f, cam.Aspect, 5);
        });
    }

    [Fact]
    public void The_pixel_matrix_puts_world_points_where_the_screen_conversion_says_with_y_flipped()
    {
        _host.Run(() =>
        {
            var cam = MakeCamera("cam", new Vector3(-3f, 4f, 0f), 7f);
            var m = cam.WorldToPixelMatrix(1080, 1920);
            foreach (var world in new[] { new Vector2(-3f, 4f), new Vector2(0f, 0f), new Vector2(2.5f, 9f) })
            {
                var px = Vector2.Transform(world, m);
                var screen = cam.WorldToScreenPoint(new Vector3(world, 0f));
                Assert.Equal(screen.X, px.X, 2);
                // Screen y grows upwards and the matrix's y grows downwards. World (0, 0) is 4
                // units below the camera at 1920 / 14 pixels a unit, so its screen y is about
                // 411.4 and its pixel y about 1508.6.
                Assert.Equal(1920f - screen.Y, px.Y, 2);
            }
        });
    }

    [Fact]
    public void Zooming_by_orthographic_size_scales_around_the_camera_and_rejects_non_positive_sizes()
    {
        _host.Run(() =>
        {
            var cam = MakeCamera("cam", Vector3.Zero, 5f);
            var p = cam.ScreenToWorldPoint(new Vector3(1080f, 1920f, 0f));
            cam.OrthographicSize = 10f;
            var q = cam.ScreenToWorldPoint(new Vector3(1080f, 1920f, 0f));
            // Doubling the whole vector is only right because the camera sits at the origin: the
            // corner goes from (2.8125, 5) to (5.625, 10), and z stays 0.
            Assert.Equal(p * 2f, q);
            Assert.Throws<ArgumentOutOfRangeException>(() => cam.OrthographicSize = 0f);
        });
    }

    [Fact]
    public void Main_is_the_first_enabled_camera_tagged_main_else_the_first_camera()
    {
        _host.Run(() =>
        {
            Assert.Null(Camera.Main);
            var first = MakeCamera("first", Vector3.Zero, 5f);
            Assert.Same(first, Camera.Main);
            var tagged = MakeCamera("tagged", Vector3.Zero, 5f, Camera.MainCameraTag);
            // A second tagged camera shows that the earlier one wins a tie, and gives Main
            // somewhere to go once the first is disabled.
            var tagged2 = MakeCamera("tagged2", Vector3.Zero, 5f, Camera.MainCameraTag);
            Assert.Same(tagged, Camera.Main);
            tagged.Enabled = false;
            Assert.Same(tagged2, Camera.Main);
            // Switching off the object must count as much as disabling the component; with no
            // tagged camera left, Main falls back to the untagged one.
            tagged2.GameObject.SetActive(false);
            Assert.Same(first, Camera.Main);
        });
    }

    [Fact]
    public void Draw_clears_to_the_first_camera_then_draws_cameras_by_depth_then_screen_passes_by_key()
    {
        _host.Run(() =>
        {
            // Made first but given the greater depth, so depth and not creation order must put the
            // board in front of it in the sequence. The clear colour then has to be the board's.
            var lane = MakeCamera("lane", Vector3.Zero, 5f);
            lane.Depth = 1f;
            var board = MakeCamera("board", Vector3.Zero, 5f);
            board.Depth = -1f;
            board.BackgroundColor = Color.FromHex("#1B2340");
            var sprite = new GameObject("peg").AddComponent<SpriteRenderer>();
            sprite.Sprite = Sprite.Create(Texture.White);

            var order = new List<string>();
            var render = _host.Engine.Render;
            // Added first with the highest key, so it can only come last if the passes are sorted.
            // The passes with key 0 keep the order they were added in.
            render.AddScreenPass(int.MaxValue, _ => order.Add("debug"), "debug");
            var hud = render.AddScreenPass(1, _ => order.Add("hud"), "hud");
            render.AddScreenPass(0, _ => order.Add("bars"), "bars");
            var gone = render.AddScreenPass(0, _ => order.Add("gone"), "gone");
            render.AddScreenPass(0, _ => order.Add("shop"), "shop");
            gone.Remove();

            var backend = new RecordingRenderBackend();
            render.Draw(backend);
            Assert.Equal(new[] { "bars", "shop", "hud", "debug" }, order);
            Assert.Equal(Color.FromHex("#1B2340"), backend.Calls[0].Clear);
            var kinds = backend.Calls.Select(c => c.Kind).ToArray();
            // The single sprite gives each of the two cameras one quad. The screen passes only add
            // to the list and issue no calls, so nothing stands between the last EndPass and End.
            Assert.Equal(new[]
            {
                RecordedCallKind.Begin,
                RecordedCallKind.BeginPass, RecordedCallKind.Quad, RecordedCallKind.EndPass,
                RecordedCallKind.BeginPass, RecordedCallKind.Quad, RecordedCallKind.EndPass,
                RecordedCallKind.End,
            }, kinds);

            order.Clear();
            // A key changed after a draw has to count at the next one: -5 moves the hud from third
            // place to the front.
            hud.SortKey = -5;
            render.Draw(backend);
            Assert.Equal(new[] { "hud", "bars", "shop", "debug" }, order);
        });
    }

    [Fact]
    public void A_sprite_quad_is_placed_by_its_pivot_size_and_transform()
    {
        _host.Run(() =>
        {
            var tex = new Texture(200, 100);
            var go = new GameObject("s");
            go.Transform.Position = new Vector3(3f, 1f, 0f);
            go.Transform.LocalScale = new Vector3(2f, 2f, 1f);
            go.AddComponent<SpriteRenderer>().Sprite = new Sprite(tex, tex.Bounds, new Vector2(0f, 0f), 100f);
            MakeCamera("cam", Vector3.Zero, 5f);

            var backend = new RecordingRenderBackend();
            _host.Engine.Render.Draw(backend);
            var q = Assert.Single(backend.Quads);
            // The quad's transform takes the unit square to world space. With the pivot at (0, 0),
            // the square's own origin lands exactly on the object's position.
            Assert.Equal(new Vector2(3f, 1f), Vector2.Transform(Vector2.Zero, q.Transform));
            Assert.Equal(new Vector2(7f, 3f), Vector2.Transform(Vector2.One, q.Transform)); // 2×1 units, scaled by 2
        });
    }
}
