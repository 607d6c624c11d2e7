/*
 * Checks how pointer input finds its target and what the UI controls do with it. Tests build
 * canvases with UiFixture inside host.Run, then either ask EventSystem.Current directly what lies
 * under a point, or feed mouse input to the host and step frames so that the engine delivers the
 * events. Input takes effect only in a step, so assertions about clicks, drags and presses come
 * after one. MakeSlider builds the slider used by three tests, and Recorder is a component that
 * logs the events it gets, so that their order can be compared as a list.
 */
using System.Numerics;
using Quillorb.Engine.Hosting;
using Quillorb.Engine.Objects;
using Quillorb.Engine.UI;

namespace Quillorb.Engine.Tests.UI;

public class EventSystemTests
{
    /// <summary>
    /// The middle of the screen in pixels. Graphics placed at zero on a canvas lie around it, so
    /// one 400 wide covers x from 340 to 740.
    /// </summary>
    private static readonly Vector2 s_centre = new(540, 960);

    [Theory]
    [InlineData(0, 1, "high")]
    [InlineData(1, 0, "low")]
    [InlineData(3, 3, "high")] // equal orders: the later canvas is on top
    public void Higher_sorting_order_wins_where_canvases_overlap(int lowOrder, int highOrder, string expected)
    {
        var host = new HeadlessHost();
        host.Run(() =>
        {
            var low = UiFixture.Canvas("low", lowOrder);
            UiFixture.Image(low.Transform, "low", Vector2.Zero, new Vector2(400, 400));
            var high = UiFixture.Canvas("high", highOrder);
            UiFixture.Image(high.Transform, "high", Vector2.Zero, new Vector2(400, 400));

            var hit = EventSystem.Current.RaycastTop(s_centre);
            Assert.Equal(expected, hit!.Value.GameObject.Name);
            // The covered image is still listed here; the order only decides which hit comes
            // first.
            Assert.Equal(2, EventSystem.Current.RaycastAll(s_centre).Count);
        });
    }

    // The root canvases' order is kept between frames: every change that moves it must show at the next look.
    [Fact]
    public void The_canvas_order_follows_each_change_of_roots_orders_and_activity()
    {
        var host = new HeadlessHost();
        host.Run(() =>
        {
            var a = UiFixture.Canvas("a", order: 1);
            var b = UiFixture.Canvas("b", order: 2);
            var c = UiFixture.Canvas("c", order: 3);
            // Reads the engine's list again at each call, so an order that was kept too long would
            // show in the next assertion.
            string Order() => string.Join(" ", host.Engine.Events.Canvases.Select(x => x.GameObject.Name));
            Assert.Equal("a b c", Order());

            a.SortingOrder = 5;
            Assert.Equal("b c a", Order());
            // Only root canvases are listed. Under b this canvas is a nested one, so it drops out
            // until it is moved back to the top level.
            c.Transform.SetParent(b.Transform);
            Assert.Equal("b a", Order());
            c.Transform.SetParent(null);
            Assert.Equal("b c a", Order());

            // A canvas added to a parent makes the child's canvas part of it; destroyed, the child is a root again.
            var holder = GameObject.CreateUi("holder");
            b.Transform.SetParent(holder.Transform);
            // The holder has no canvas yet, so having a parent does not stop b from being a root.
            Assert.Equal("b c a", Order());
            var outer = holder.AddComponent<Canvas>();
            // Order 4 places the holder between c with 3 and a with 5, while b disappears as a
            // nested canvas.
            outer.SortingOrder = 4;
            Assert.Equal("c holder a", Order());
            outer.Enabled = false;
            // Disabling the outer canvas does not make b a root again: both are missing until the
            // outer component is destroyed.
            Assert.Equal("c a", Order());
            GameObject.DestroyImmediate(outer);
            Assert.Equal("b c a", Order());

            c.GameObject.SetActive(false);
            Assert.Equal("b a", Order());
            c.GameObject.SetActive(true);
            b.Enabled = false;
            Assert.Equal("c a", Order());
            b.Enabled = true;
            // Enabled again: equal orders now keep the new enable order.
            b.SortingOrder = 3;
            // Both have order 3 now, and c comes first because b was enabled again later.
            Assert.Equal("c b a", Order());
            b.RenderMode = RenderMode.WorldSpace;
            // World-space canvases come under screen ones.
            Assert.Equal("b c a", Order());
        });
    }

    [Fact]
    public void Later_sibling_is_on_top_and_inactive_or_non_target_graphics_are_passed_through()
    {
        var host = new HeadlessHost();
        host.Run(() =>
        {
            var canvas = UiFixture.Canvas("c");
            UiFixture.Image(canvas.Transform, "back", Vector2.Zero, new Vector2(400, 400));
            var front = UiFixture.Image(canvas.Transform, "front", Vector2.Zero, new Vector2(100, 100));
            Assert.Equal("front", EventSystem.Current.RaycastTop(s_centre)!.Value.GameObject.Name);

            // Turning the target flag off lets the pointer through to the image behind, though the
            // front object stays active.
            front.RaycastTarget = false;
            Assert.Equal("back", EventSystem.Current.RaycastTop(s_centre)!.Value.GameObject.Name);
            front.RaycastTarget = true;
            front.GameObject.SetActive(false);
            Assert.Equal("back", EventSystem.Current.RaycastTop(s_centre)!.Value.GameObject.Name);
            // Neither image reaches this corner of the screen, so there is no hit and the result
            // is null.
            Assert.Null(EventSystem.Current.RaycastTop(new Vector2(10, 10)));
        });
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Canvas_group_decides_whether_its_graphics_block_the_pointer(bool blocks, bool overUi)
    {
        var host = new HeadlessHost();
        host.Run(() =>
        {
            var canvas = UiFixture.Canvas("c", 5);
            var panel = UiFixture.Rect(canvas.Transform, "panel", Vector2.Zero, new Vector2(600, 600));
            // The group sits on a parent that has no graphic of its own, so the setting has to
            // reach the image below it to have an effect.
            panel.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = blocks;
            UiFixture.Image(panel, "blocker", Vector2.Zero, new Vector2(600, 600));
        });
        host.MoveMouse(s_centre);
        // IsPointerOverUI is asked after a step, once the engine has taken in the new mouse
        // position.
        host.Step();
        host.Run(() => Assert.Equal(overUi, EventSystem.Current.IsPointerOverUI()));
    }

    [Fact]
    public void A_non_blocking_group_on_top_lets_the_canvas_below_take_the_pointer()
    {
        var host = new HeadlessHost();
        host.Run(() =>
        {
            var below = UiFixture.Canvas("below", 0);
            UiFixture.Image(below.Transform, "below", Vector2.Zero, new Vector2(400, 400));
            var above = UiFixture.Canvas("above", 1);
            // Without this the upper canvas would win by its order of 1. The group is on the
            // canvas object itself and covers the image beneath it.
            above.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
            UiFixture.Image(above.Transform, "above", Vector2.Zero, new Vector2(400, 400));
            Assert.Equal("below", EventSystem.Current.RaycastTop(s_centre)!.Value.GameObject.Name);
        });
    }

    [Fact]
    public void Finger_over_ui_needs_a_touch()
    {
        var host = new HeadlessHost();
        host.Run(() =>
        {
            var canvas = UiFixture.Canvas("c");
            UiFixture.Image(canvas.Transform, "i", Vector2.Zero, new Vector2(200, 200));
        });
        host.MoveMouse(s_centre);
        host.Step();
        host.Run(() =>
        {
            Assert.True(EventSystem.Current.IsPointerOverUI());
            // A hovering mouse counts as a pointer but not as finger 0, which exists only while
            // something is pressed.
            Assert.False(EventSystem.Current.IsPointerOverUI(0));
        });
        host.MouseDown(s_centre);
        host.Step();
        host.Run(() =>
        {
            Assert.True(EventSystem.Current.IsPointerOverUI(0));
            // The mouse press stands for finger 0 only, so finger 1 is over nothing.
            Assert.False(EventSystem.Current.IsPointerOverUI(1));
        });
        // The press moves to a spot outside the image without a release in between, so finger 0 is
        // now down but no longer over UI.
        host.MouseDown(new Vector2(10, 10));
        host.Step();
        host.Run(() => Assert.False(EventSystem.Current.IsPointerOverUI(0)));
    }

    [Fact]
    public void Button_clicks_on_press_and_release_over_it_only()
    {
        var host = new HeadlessHost();
        Button button = null!;
        var clicks = 0;
        host.Run(() =>
        {
            var canvas = UiFixture.Canvas("c");
            var image = UiFixture.Image(canvas.Transform, "b", Vector2.Zero, new Vector2(300, 120));
            button = image.GameObject.AddComponent<Button>();
            button.OnClick.AddListener(() => clicks++);
        });

        host.MouseDown(s_centre);
        host.Step();
        Assert.True(button.IsPressed);
        // A press alone must not click; the click comes with the release.
        Assert.Equal(0, clicks);
        host.MouseUp();
        host.Step();
        Assert.Equal(1, clicks);
        Assert.False(button.IsPressed);

        // Released away from the button: no click.
        host.MouseDown(s_centre);
        host.Step();
        // The pointer leaves before the release, so the press began on the button but did not end
        // there.
        host.MoveMouse(new Vector2(10, 10));
        host.MouseUp();
        host.Step();
        Assert.Equal(1, clicks);

        host.Tap(s_centre);
        // The steps after a tap let both its press and its release be handled before the clicks
        // are counted.
        host.Step(2);
        Assert.Equal(2, clicks);

        host.Run(() => button.Interactable = false);
        host.Tap(s_centre);
        host.Step(2);
        Assert.Equal(2, clicks);

        host.Run(() =>
        {
            button.Interactable = true;
            // The button itself is interactable again, so only the group can be what stops this
            // tap.
            button.GameObject.AddComponent<CanvasGroup>().Interactable = false;
        });
        host.Tap(s_centre);
        host.Step(2);
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void Click_goes_to_the_button_above_the_hit_graphic()
    {
        var host = new HeadlessHost();
        var clicks = 0;
        host.Run(() =>
        {
            var canvas = UiFixture.Canvas("c");
            var image = UiFixture.Image(canvas.Transform, "b", Vector2.Zero, new Vector2(300, 120));
            image.GameObject.AddComponent<Button>().OnClick.AddListener(() => clicks++);
            // The icon covers the middle of the button and is what the tap hits. It has no click
            // handler, so the click must climb to the parent.
            UiFixture.Image(image.Transform, "icon", Vector2.Zero, new Vector2(50, 50));
        });
        host.Tap(s_centre);
        host.Step(2);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Toggle_notifies_only_on_a_real_change_through_IsOn()
    {
        var host = new HeadlessHost();
        host.Run(() =>
        {
            var canvas = UiFixture.Canvas("c");
            var toggle = UiFixture.Image(canvas.Transform, "t", Vector2.Zero, new Vector2(100, 100)).GameObject.AddComponent<Toggle>();
            var check = UiFixture.Image(toggle.Transform, "check", Vector2.Zero, new Vector2(60, 60));
            toggle.Checkmark = check;
            var seen = new List<bool>();
            toggle.OnValueChanged.AddListener(seen.Add);

            // The toggle starts switched on, so this is a real change. It must update the state
            // and the checkmark without telling the listener.
            toggle.SetIsOnWithoutNotify(false);
            Assert.False(toggle.IsOn);
            Assert.False(check.Enabled);
            Assert.Empty(seen);

            toggle.IsOn = true;
            // Setting the same value again is no change, so the list keeps a single entry.
            toggle.IsOn = true;
            Assert.Equal([true], seen);
            Assert.True(check.Enabled);
        });
    }

    [Fact]
    public void Toggle_flips_on_click()
    {
        var host = new HeadlessHost();
        var seen = new List<bool>();
        host.Run(() =>
        {
            var canvas = UiFixture.Canvas("c");
            var toggle = UiFixture.Image(canvas.Transform, "t", Vector2.Zero, new Vector2(100, 100)).GameObject.AddComponent<Toggle>();
            toggle.OnValueChanged.AddListener(seen.Add);
        });
        host.Tap(s_centre);
        host.Step(2);
        host.Tap(s_centre);
        host.Step(2);
        // The first tap gives false because a new toggle is on.
        Assert.Equal([false, true], seen);
    }

    /// <summary>
    /// The columns are minimum, maximum, the value set, whole numbers, then the expected value and
    /// fraction. The fraction is measured from the minimum: 3 between 2 and 6 gives (3 - 2) / (6 -
    /// 2) = 0.25. Values outside the range stop at its ends, and 3.6 rounds to 4.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 4f, false, 4f, 0.4f)]
    [InlineData(0f, 10f, 15f, false, 10f, 1f)]
    [InlineData(0f, 10f, -3f, false, 0f, 0f)]
    [InlineData(0f, 10f, 3.6f, true, 4f, 0.4f)]
    [InlineData(2f, 6f, 3f, false, 3f, 0.25f)]
    public void Slider_clamps_and_lays_out_fill_and_handle(float min, float max, float set, bool whole, float value, float fraction)
    {
        var host = new HeadlessHost();
        host.Run(() =>
        {
            var (slider, fill, handle) = MakeSlider();
            // The maximum goes first, so in the last case the minimum of 2 is set when the maximum
            // is already 6.
            slider.MaxValue = max;
            slider.MinValue = min;
            slider.WholeNumbers = whole;
            slider.Value = set;
            Assert.Equal(value, slider.Value, 4);
            Assert.Equal(fraction, slider.NormalizedValue, 4);
            // Fill area is 400 wide, centred on the screen.
            var corners = fill.GetWorldCorners();
            Assert.Equal(340f, corners[0].X, 2);
            // The fill's right edge and the handle share one position: a fraction of 0.4 puts both
            // at 340 + 160 = 500.
            Assert.Equal(340f + 400f * fraction, corners[2].X, 2);
            Assert.Equal(340f + 400f * fraction, handle.Position.X, 2);
        });
    }

    [Fact]
    public void Slider_value_changes_notify_once_and_lowering_the_maximum_clamps()
    {
        var host = new HeadlessHost();
        host.Run(() =>
        {
            var (slider, _, _) = MakeSlider();
            // Set before the listener is added, so this change is not part of what the test
            // records.
            slider.MaxValue = 10f;
            var seen = new List<float>();
            slider.OnValueChanged.AddListener(seen.Add);
            slider.Value = 8f;
            slider.Value = 8f;
            slider.SetValueWithoutNotify(9f);
            slider.MaxValue = 5f;
            // The first 8 notifies, the repeated 8 does not, and 9 is set silently. Lowering the
            // maximum to 5 then cuts the 9 down to 5, which is a change and notifies.
            Assert.Equal([8f, 5f], seen);
            Assert.Equal(5f, slider.Value);
        });
    }

    [Fact]
    public void Slider_follows_a_press_and_drag()
    {
        var host = new HeadlessHost();
        Slider slider = null!;
        host.Run(() =>
        {
            slider = MakeSlider().Slider;
            slider.MaxValue = 100f;
        });
        // The track runs from x = 340 to 740, so a press 100 pixels in is a quarter of the way: 25
        // out of 100.
        host.MouseDown(new Vector2(340 + 100, 960));
        host.Step();
        Assert.Equal(25f, slider.Value, 2);
        host.MoveMouse(new Vector2(340 + 300, 960));
        host.Step();
        Assert.Equal(75f, slider.Value, 2);
        // Far beyond the end of the track, the drag continues and the value stops at the maximum.
        host.MoveMouse(new Vector2(2000, 960));
        host.Step();
        Assert.Equal(100f, slider.Value, 2);
        host.MouseUp();
        host.Step();
        // After the release the slider must ignore the pointer; if it still followed, this move
        // would bring it to 0.
        host.MoveMouse(new Vector2(340, 960));
        host.Step();
        Assert.Equal(100f, slider.Value, 2);
    }

    [Fact]
    public void Handlers_on_ui_get_down_drag_and_up_with_positions()
    {
        var host = new HeadlessHost();
        Recorder rec = null!;
        host.Run(() =>
        {
            var canvas = UiFixture.Canvas("c");
            rec = UiFixture.Image(canvas.Transform, "i", Vector2.Zero, new Vector2(200, 200)).GameObject.AddComponent<Recorder>();
        });
        host.MouseDown(s_centre);
        host.Step();
        host.MoveMouse(s_centre + new Vector2(30, 0));
        host.Step();
        host.MouseUp();
        host.Step();
        // The drag carries the distance moved since the press, and the release comes before the
        // click.
        Assert.Equal(["down", "drag (30, 0)", "up", "click"], rec.Events);
    }

    [Fact]
    public void World_objects_get_pointer_events_only_when_the_pointer_is_not_over_ui()
    {
        var host = new HeadlessHost();
        Recorder world = null!;
        Image cover = null!;
        host.Run(() =>
        {
            var go = new GameObject("pickup");
            world = go.AddComponent<Recorder>();
            // Replaces the engine's world lookup with one built around this object, so the test
            // needs no camera or collider.
            host.Engine.Events.WorldPointer = new OneObjectWorld(go);
            var canvas = UiFixture.Canvas("c");
            cover = UiFixture.Image(canvas.Transform, "cover", Vector2.Zero, new Vector2(200, 200));
        });
        host.Tap(s_centre);
        host.Step(2);
        // The image covers the pointer, so the UI takes the tap and the world object hears
        // nothing.
        Assert.Empty(world.Events);

        host.Run(() => cover.GameObject.SetActive(false));
        host.MouseDown(s_centre);
        host.Step();
        host.MoveMouse(s_centre + new Vector2(0, 100));
        host.Step();
        host.MouseUp();
        host.Step();
        Assert.Equal(["down", "drag (0, 100)", "up"], world.Events);
        // OnPointerUp does not store a position, so this one comes from the drag, 100 pixels above
        // the centre.
        Assert.Equal(new Vector2(0, 1), world.LastWorld);
    }

    [Fact]
    public void The_default_world_pointer_finds_objects_by_their_colliders_through_the_main_camera()
    {
        var host = new HeadlessHost();
        Recorder hit = null!;
        Recorder missed = null!;
        host.Run(() =>
        {
            var cam = new GameObject("camera") { Tag = "MainCamera" };
            cam.AddComponent<Quillorb.Engine.Rendering.Camera>().OrthographicSize = 9.6f; // 100 px per unit
            var near = new GameObject("near");
            near.AddComponent<Quillorb.Engine.Physics.CircleCollider>().Radius = 0.5f;
            hit = near.AddComponent<Recorder>();
            var far = new GameObject("far");
            // Three units are 300 pixels at this camera size, far from where the tap lands.
            far.Transform.Position = new Vector3(3, 0, 0);
            far.AddComponent<Quillorb.Engine.Physics.CircleCollider>().Radius = 0.5f;
            missed = far.AddComponent<Recorder>();
        });
        host.Step();
        // The offset is 0.2 units on both axes, about 0.28 from the middle of the near collider
        // and so inside its radius of 0.5.
        host.Tap(s_centre + new Vector2(20, -20));
        host.Step(2);
        Assert.Equal(["down", "up"], hit.Events); // world objects get down, drag and up only
        Assert.Empty(missed.Events);
    }

    [Fact]
    public void A_throwing_handler_is_reported_and_the_release_still_arrives()
    {
        // With throwing turned off, the host collects the handler's exception in Exceptions, and
        // the test can go on to the release.
        var host = new HeadlessHost { ThrowOnException = false };
        Recorder rec = null!;
        host.Run(() =>
        {
            var canvas = UiFixture.Canvas("c");
            rec = UiFixture.Image(canvas.Transform, "i", Vector2.Zero, new Vector2(200, 200)).GameObject.AddComponent<Recorder>();
            rec.ThrowOnDown = true;
        });
        host.Tap(s_centre);
        host.Step(2);
        Assert.Single(host.Exceptions);
        // Recorder logs "down" before it throws, so the entry is there. The release and the click
        // must follow as if nothing had failed.
        Assert.Equal(["down", "up", "click"], rec.Events);
    }

    /// <summary>
    /// Builds a slider 400 wide and 40 high around the screen centre, with the fill and the handle
    /// in areas stretched over it. Both areas thus span x from 340 to 740, which the expected
    /// positions in the tests rely on. It makes its own canvas and must be called inside host.Run.
    /// </summary>
    private static (Slider Slider, RectTransform Fill, RectTransform Handle) MakeSlider()
    {
        var canvas = UiFixture.Canvas("c");
        var root = UiFixture.Rect(canvas.Transform, "slider", Vector2.Zero, new Vector2(400, 40));
        // Gives the whole track a graphic, so a press beside the fill and the handle still hits
        // something that belongs to the slider.
        root.GameObject.AddComponent<Image>();
        var slider = root.GameObject.AddComponent<Slider>();
        var area = UiFixture.Stretch((RectTransform)GameObject.CreateUi("fill area", root).Transform);
        var fill = UiFixture.Stretch((RectTransform)GameObject.CreateUi("fill", area).Transform);
        fill.GameObject.AddComponent<Image>();
        var handleArea = UiFixture.Stretch((RectTransform)GameObject.CreateUi("handle area", root).Transform);
        var handle = UiFixture.Rect(handleArea, "handle", Vector2.Zero, new Vector2(40, 40));
        handle.GameObject.AddComponent<Image>();
        slider.FillRect = fill;
        slider.HandleRect = handle;
        return (slider, fill, handle);
    }

    /// <summary>
    /// Logs pointer events in the order they arrive. It implements down, up, click and drag, so a
    /// missing entry means that the event was not delivered.
    /// </summary>
    private sealed class Recorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IDragHandler
    {
        public List<string> Events { get; } = new();
        public bool ThrowOnDown { get; set; }
        /// <summary>
        /// Null until a press or drag arrives; a release or click leaves the last value in place.
        /// </summary>
        public Vector2? LastWorld { get; private set; }

        public void OnPointerDown(PointerEventData eventData)
        {
            // Logged before the possible throw, so a failing press still leaves its trace.
            Events.Add("down");
            LastWorld = eventData.WorldPosition;
            if (ThrowOnDown)
                throw new InvalidOperationException("boom");
        }

        public void OnDrag(PointerEventData eventData)
        {
            Events.Add($"drag ({eventData.Delta.X}, {eventData.Delta.Y})");
            LastWorld = eventData.WorldPosition;
        }

        public void OnPointerUp(PointerEventData eventData) => Events.Add("up");

        public void OnPointerClick(PointerEventData eventData) => Events.Add("click");
    }
}
