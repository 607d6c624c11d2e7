/*
 * Checks where RectTransform puts rectangles on the screen and how the canvas's scale factor is
 * chosen. Each test builds a small canvas inside host.Run, sets anchors, sizes, positions or a
 * scaler, and reads the result back as world corners, local rectangles or the factor itself. Most
 * expected values can be worked out from a screen of 1080×1920 with the origin at the bottom left
 * and y pointing up. Changes of screen size and the copying of objects are covered too.
 */
using System.Numerics;
using Quillorb.Engine.Hosting;
using Quillorb.Engine.Objects;
using Quillorb.Engine.UI;

namespace Quillorb.Engine.Tests.UI;

public class RectLayoutTests
{
    /// <summary>
    /// The size is the span between the anchors plus the size given, and the pivot is the point
    /// that the position moves. For "stretch with margins" that is 1080 - 100 = 980 by 1920 - 200 =
    /// 1720, centred, so x runs from 50 to 1030 and y from 100 to 1820. In the last case the
    /// anchors span 1080 by 960, and the offset of 30, 40 pushes the right edge past the screen to
    /// 1110.
    /// </summary>
    public static TheoryData<string, float[], float[]> Layouts => new()
    {
        // name, {anchorMinX, anchorMinY, anchorMaxX, anchorMaxY, pivotX, pivotY, posX, posY, sizeX, sizeY}, expected screen {minX, minY, maxX, maxY}
        { "centred point", [0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 200, 100], [440, 910, 640, 1010] },
        { "point, offset", [0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 100, -50, 200, 100], [540, 860, 740, 960] },
        { "bottom-left corner, pivot 0", [0, 0, 0, 0, 0, 0, 10, 20, 200, 100], [10, 20, 210, 120] },
        { "top-right corner, pivot 1", [1, 1, 1, 1, 1, 1, -10, -20, 200, 100], [870, 1800, 1070, 1900] },
        { "full stretch", [0, 0, 1, 1, 0.5f, 0.5f, 0, 0, 0, 0], [0, 0, 1080, 1920] },
        { "stretch with margins", [0, 0, 1, 1, 0.5f, 0.5f, 0, 0, -100, -200], [50, 100, 1030, 1820] },
        { "top bar", [0, 1, 1, 1, 0.5f, 1, 0, 0, 0, 150], [0, 1770, 1080, 1920] },
        { "stretch, pivot 0, moved", [0, 0, 1, 0.5f, 0, 0, 30, 40, 0, 0], [30, 40, 1110, 1000] },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Rect_is_placed_by_anchors_pivot_position_and_size(string name, float[] p, float[] expected)
    {
        // The name just labels the case in the test output; the discard counts as its use.
        _ = name;
        var host = new HeadlessHost();
        host.Run(() =>
        {
            var canvas = UiFixture.Canvas("c");
            var rt = (RectTransform)GameObject.CreateUi("r", canvas.Transform).Transform;
            rt.AnchorMin = new Vector2(p[0], p[1]);
            rt.AnchorMax = new Vector2(p[2], p[3]);
            rt.Pivot = new Vector2(p[4], p[5]);
            rt.AnchoredPosition = new Vector2(p[6], p[7]);
            rt.SizeDelta = new Vector2(p[8], p[9]);
            // Corner 0 is the bottom left and corner 2 the top right, so the two together fix the
            // whole rectangle.
            var corners = rt.GetWorldCorners();
            AssertNear(new Vector2(expected[0], expected[1]), corners[0]);
            AssertNear(new Vector2(expected[2], expected[3]), corners[2]);
        });
    }

    // The canvas keeps the scaler it found between frames: one added, switched off or destroyed must still count.
    [Fact]
    public void Scale_factor_follows_a_scaler_added_switched_off_and_destroyed()
    {
        // Half of 1080×1920 in both directions, so an active scaler gives 0.5 whatever its match.
        // That is easy to tell from the 3 set by hand below.
        var host = new HeadlessHost(screenWidth: 540, screenHeight: 960);
        host.Run(() =>
        {
            var canvas = UiFixture.Canvas("c", scaler: false);
            canvas.ScaleFactor = 3f;
            Assert.Equal(3f, canvas.ScaleFactor);
            var scaler = canvas.GameObject.AddComponent<CanvasScaler>();
            Assert.Equal(0.5f, canvas.ScaleFactor, 4);
            // The canvas must go back to its own factor of 3, which the scaler overrides but does
            // not overwrite.
            scaler.Enabled = false;
            Assert.Equal(3f, canvas.ScaleFactor);
            scaler.Enabled = true;
            Assert.Equal(0.5f, canvas.ScaleFactor, 4);
            // The factor is read again within the same callback, so the canvas must notice the
            // loss without waiting for a frame.
            GameObject.DestroyImmediate(scaler);
            Assert.Equal(3f, canvas.ScaleFactor);
        });
        host.Step();
        host.Run(() =>
        {
            // The copy has to find the scaler on its own object and give 0.5 as well.
            var copy = GameObject.Instantiate(UiFixture.Canvas("with scaler").GameObject).GetComponent<Canvas>()!;
            Assert.Equal(0.5f, copy.ScaleFactor, 4);
        });
    }

    /// <summary>
    /// Match 0 takes the width's ratio to 1080 and match 1 the height's ratio to 1920. Between them
    /// the ratios are blended by powers: at 1080×960 with match 0.5 they are 1 and 0.5, and the
    /// result is the square root of 0.5, about 0.707, not the plain average of 0.75.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0f, 0.5f)]
    [InlineData(1080, 1920, 0f, 1f)]
    [InlineData(2160, 3840, 1f, 2f)]
    [InlineData(1080, 960, 0f, 1f)]   // wide window, match width
    [InlineData(1080, 960, 1f, 0.5f)] // wide window, match height
    [InlineData(1080, 960, 0.5f, 0.70710677f)]
    public void Scale_factor_follows_screen_and_match(int width, int height, float match, float expected)
    {
        var host = new HeadlessHost(screenWidth: width, screenHeight: height);
        host.Run(() =>
        {
            var canvas = UiFixture.Canvas("c");
            canvas.GetComponent<CanvasScaler>()!.Match = match;
            Assert.Equal(expected, canvas.ScaleFactor, 4);
            // The root covers the screen in canvas units; a child placed in canvas units lands scaled.
            var root = canvas.RectTransform;
            // A screen of 540×960 at a factor of 0.5 gives a root of 1080×1920 units.
            AssertNear(new Vector2(width, height) / expected, root.Rect.Size);
            var child = UiFixture.Rect(canvas.Transform, "x", new Vector2(100, 0), new Vector2(200, 100));
            var corners = child.GetWorldCorners();
            // The child's centre is 100 units right of the middle and its half size is 100 by 50,
            // so its bottom left corner lies at (0, -50) from the middle, before scaling.
            AssertNear(new Vector2(width / 2f, height / 2f) + new Vector2(0, -50) * expected, corners[0]);
            AssertNear(new Vector2(200, 100) * expected, corners[2] - corners[0]);
        });
    }

    [Fact]
    public void Nested_stretch_follows_parent_and_screen_resize()
    {
        var host = new HeadlessHost();
        host.Run(() =>
        {
            var canvas = UiFixture.Canvas("c");
            var panel = UiFixture.Rect(canvas.Transform, "panel", Vector2.Zero, new Vector2(400, 200));
            var inner = UiFixture.Stretch((RectTransform)GameObject.CreateUi("inner", panel).Transform);
            // A negative size on a stretched rectangle is an inset: 400×200 less 20 each way is
            // 380×180. The panel's later resize must reach it with no further write to the inner
            // one.
            inner.SizeDelta = new Vector2(-20, -20);
            AssertNear(new Vector2(380, 180), inner.Rect.Size);
            panel.SizeDelta = new Vector2(600, 300);
            AssertNear(new Vector2(580, 280), inner.Rect.Size);
            AssertNear(new Vector2(540 - 290, 960 - 140), inner.GetWorldCorners()[0]);
        });
        // Halving the screen halves the factor, so the inner half size of 290 by 140 units becomes
        // 145 by 70 pixels around the new centre at 270, 480.
        host.Engine.ScreenWidth = 540;
        host.Engine.ScreenHeight = 960;
        host.Step();
        host.Run(() =>
        {
            // Walks from the canvas to its first child, the panel, and on to the panel's first
            // child, because the variables of the earlier callback are out of scope.
            var inner = GameObject.FindObjectOfType<Canvas>()!.Transform.GetChild(0).GetChild(0) as RectTransform;
            AssertNear(new Vector2(270 - 145, 480 - 70), inner!.GetWorldCorners()[0]);
        });
    }

    [Fact]
    public void Local_and_world_position_writes_move_the_anchored_position()
    {
        var host = new HeadlessHost();
        host.Run(() =>
        {
            var canvas = UiFixture.Canvas("c");
            var rt = UiFixture.Rect(canvas.Transform, "r", new Vector2(10, 20), new Vector2(50, 50));
            // With anchors and pivot in the middle, the local position is the distance from the
            // canvas's centre, here the same 10, 20 as the anchored position.
            Assert.Equal(new Vector3(540 + 10, 960 + 20, 0) - new Vector3(540, 960, 0), rt.LocalPosition);
            rt.LocalPosition = new Vector3(110, 20, 0);
            Assert.Equal(new Vector2(110, 20), rt.AnchoredPosition);
            // A world position is in screen pixels, so 540, 1000 is 40 above the centre and must
            // come back as an anchored position of 0, 40.
            rt.Position = new Vector3(540, 1000, 0);
            Assert.Equal(new Vector2(0, 40), rt.AnchoredPosition);
            rt.AnchoredPosition = new Vector2(-5, -5);
            AssertNear(new Vector2(535, 955), new Vector2(rt.Position.X, rt.Position.Y));
        });
    }

    [Fact]
    public void Copies_of_a_template_keep_their_layout()
    {
        var host = new HeadlessHost();
        host.Run(() =>
        {
            // The template is laid out before it has a canvas, so its values must be carried over
            // as set and resolved against the new parent.
            var template = GameObject.CreateTemplate("t", rect: true);
            var rt = (RectTransform)template.Transform;
            rt.AnchorMin = rt.AnchorMax = new Vector2(0, 1);
            rt.Pivot = new Vector2(0, 1);
            rt.AnchoredPosition = new Vector2(30, -40);
            rt.SizeDelta = new Vector2(100, 60);
            var canvas = UiFixture.Canvas("c");
            var copy = (RectTransform)GameObject.Instantiate(template, canvas.Transform).Transform;
            Assert.Equal(new Vector2(30, -40), copy.AnchoredPosition);
            // The top left pivot sits 40 below the screen's top, at y 1880, and the height of 60
            // puts the bottom at 1820.
            AssertNear(new Vector2(30, 1920 - 40 - 60), copy.GetWorldCorners()[0]);
        });
    }

    /// <summary>
    /// Allows a distance of 0.01 for float rounding, which anchors and scale factors bring in.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");
    }
}
