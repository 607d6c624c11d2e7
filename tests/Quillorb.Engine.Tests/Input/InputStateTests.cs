/*
 * Checks how input events arriving between frames become per-frame answers. Each test feeds
 * presses and releases in, calls host.Step to make them count for a frame, and then queries the
 * state.
 */
using System.Numerics;
using Quillorb.Engine.Hosting;
using Quillorb.Engine.Input;

namespace Quillorb.Engine.Tests.Input;

public class InputStateTests
{
    [Fact]
    public void The_held_left_button_is_touch_zero_from_its_press_frame_to_its_release_frame()
    {
        var host = new HeadlessHost();
        var input = host.Engine.Input;
        var seen = new List<(int Count, TouchPhase? Phase, bool Down)>();
        // Touch 0 is read only when there is one; a null phase marks a frame without touch.
        void Record() => seen.Add((input.TouchCount, input.TouchCount > 0 ? input.GetTouch(0).Phase : null, input.GetMouseButtonDown(0)));

        host.Step(); Record();
        host.MouseDown(new Vector2(100, 200));
        host.Step(); Record();
        // The pointer has not moved since the press, yet a held frame is expected to report Moved.
        host.Step(); Record();
        host.MouseUp();
        host.Step(); Record();
        host.Step(); Record();

        Assert.Equal(new (int, TouchPhase?, bool)[]
        {
            (0, null, false),
            (1, TouchPhase.Began, true),
            (1, TouchPhase.Moved, false),
            (1, TouchPhase.Ended, false),
            (0, null, false),
        }, seen);
        Assert.Equal(new Vector2(100, 200), input.MousePosition);
    }

    [Fact]
    public void A_key_pressed_and_released_between_frames_still_counts_once()
    {
        var host = new HeadlessHost();
        // Both events come before the first Step, so looking only at whether the key is held in
        // that frame would miss the press.
        host.Engine.Input.SetKeyDown(Key.Q);
        host.Engine.Input.SetKeyUp(Key.Q);
        host.Step();
        Assert.True(host.Engine.Input.GetKeyDown(Key.Q));
        host.Step();
        Assert.False(host.Engine.Input.GetKeyDown(Key.Q));
    }

    [Fact]
    public void A_held_key_is_down_only_in_its_first_frame()
    {
        var host = new HeadlessHost();
        host.HoldKey(Key.Space);
        host.Step();
        Assert.True(host.Engine.Input.GetKeyDown(Key.Space));
        host.Step();
        Assert.False(host.Engine.Input.GetKeyDown(Key.Space));
        Assert.True(host.Engine.Input.GetKey(Key.Space));
        host.ReleaseKey(Key.Space);
        host.Step();
        Assert.True(host.Engine.Input.GetKeyUp(Key.Space));
    }
}
