/*
 * Plays short pointer scripts through a headless host and checks what the handlers of a canvas
 * button and a world object receive. Scene builds the two targets, Parse turns a script into
 * steps, and Run feeds them to the host one frame at a time. The handlers pass their event data to
 * Record, which writes it to a log as text, and the tests compare these logs between a new event
 * system and a used one. With recording off, the same path serves to measure allocations.
 */
using System.Numerics;
using Quillorb.Engine.Hosting;
using Quillorb.Engine.Objects;
using Quillorb.Engine.UI;

namespace Quillorb.Engine.Tests.UI;

/// <summary>
/// The event system keeps one record of the pointer and renews it at each press: handlers must see in it
/// just what the first press of a new event system shows them, whatever came before.
/// </summary>
[Collection(CountedAloneCollection.Name)]
public class PointerDataTests
{
    /// <summary>
    /// Half of the 1080×1920 screen, where OneObjectWorld puts the world's origin. W2, 100 pixels
    /// above it, is therefore world (0, 1), and W3, about 1.24 units away, still lies within the
    /// object's circle of 1.5.
    /// </summary>
    private static readonly Vector2 s_centre = new(540, 960);

    // Where the script's names point: the button, the world object at the screen's centre, and nothing.
    private static readonly Dictionary<string, Vector2> s_points = new()
    {
        ["B"] = s_centre + new Vector2(0, 600),
        ["B2"] = s_centre + new Vector2(40, 610),
        ["W"] = s_centre,
        ["W2"] = s_centre + new Vector2(0, 100),
        ["W3"] = s_centre + new Vector2(-30, 120),
        ["N"] = new(100, 200),
        ["N2"] = new(140, 260),
    };

    /// <summary>
    /// A click is expected when the button is released at B or B2, but not after the pointer has
    /// gone to N. The ball has no click handler, so its presses end with "up", and a press on
    /// nothing adds no line at all.
    /// </summary>
    [Theory]
    [InlineData("press", "down B", "down button")]
    [InlineData("drag", "down W; move W2; move W3", "down ball; drag ball; drag ball")]
    [InlineData("release", "down W; move W2; up", "down ball; drag ball; up ball")]
    [InlineData("tap on a button", "down B; up", "down button; up button; click button")]
    [InlineData("button dragged off", "down B; move B2; move N; up", "down button; drag button; drag button; up button")]
    [InlineData("press on nothing", "down N; move N2; up; down W; up", "down ball; up ball")]
    [InlineData("two presses in a row", "down B; move B2; up; down W; up", "down button; drag button; up button; click button; down ball; up ball")]
    public void Handlers_see_what_a_first_press_shows_after_earlier_presses_drags_and_releases(string name, string script, string calls)
    {
        var fresh = Play(script, dirty: false);
        // Keeps the first two words of a line, the call and the object's name, so "down button at
        // ..." becomes "down button". This pins the order of calls before the details are
        // compared.
        Assert.Equal(calls, string.Join("; ", fresh.Select(line => string.Join(' ', line.Split(' ').Take(2)))));
        var used = Play(script, dirty: true);
        // Whole lines are compared here, so a single stale position, delta or target fails the
        // case even when the calls match.
        Assert.True(fresh.SequenceEqual(used), $"{name}:\n  first  {string.Join("\n         ", fresh)}\n  reused {string.Join("\n         ", used)}");
    }

    [Fact]
    public void Ui_and_world_presses_carry_their_own_positions()
    {
        var log = Play("down B; move B2; up; down W; move W2; up", dirty: false);
        // The press position stays at the first point until the click, while the delta goes back
        // to zero on release. The button's lines have no world position and a canvas position
        // equal to the screen one, as the scale is 1; the ball's lines show the world point in
        // both places.
        Assert.Equal(
        [
            $"down button at {s_points["B"]} from {s_points["B"]} by <0, 0> canvas {s_points["B"]} world - on button 0 0",
            $"drag button at {s_points["B2"]} from {s_points["B"]} by <40, 10> canvas {s_points["B2"]} world - on button 0 0",
            $"up button at {s_points["B2"]} from {s_points["B"]} by <0, 0> canvas {s_points["B2"]} world - on button 0 0",
            $"click button at {s_points["B2"]} from {s_points["B"]} by <0, 0> canvas {s_points["B2"]} world - on button 0 0",
            $"down ball at {s_points["W"]} from {s_points["W"]} by <0, 0> canvas <0, 0> world <0, 0> on ball 0 0",
            $"drag ball at {s_points["W2"]} from {s_points["W"]} by <0, 100> canvas <0, 1> world <0, 1> on ball 0 0",
            $"up ball at {s_points["W2"]} from {s_points["W"]} by <0, 0> canvas <0, 1> world <0, 1> on ball 0 0",
        ], log);
    }

    [Fact]
    public void After_the_first_a_press_drag_release_and_click_allocate_nothing()
    {
        const string script = "down B; move B2; up; down W; move W2; move W3; up; down N; move N2; up";
        // The process's first use of these paths, on another event system.
        Play(script, dirty: false);

        // Without a log the handlers build no strings, which would otherwise be counted.
        var (host, _, clicks) = Scene(record: false);
        // Parsed before the count starts, because splitting the script allocates.
        var steps = Parse(script);
        // The first pass on this host is left out of the count: it is the one allowed to allocate.
        // The second pass repeats the same steps and must not.
        Run(host, steps);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Run(host, steps);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // One click for each of the two passes. This shows that the script did reach the button,
        // so a count of zero bytes can't come from events that were never delivered.
        Assert.Equal(2, clicks());
        Assert.Equal(0, bytes);
    }

    private static List<string> Play(string script, bool dirty)
    {
        var (host, log, _) = Scene(record: true);
        // Leaves a finished ball drag and a button press released away from the button behind it,
        // so the pointer record has held other positions and targets before the script begins.
        if (dirty)
            Run(host, Parse("down W; move W3; up; down B; move N; up"));
        // Both start the script from a frame with the pointer at its first point.
        host.MoveMouse(s_points[script.Split(';')[0].Trim().Split(' ')[1]]);
        host.Step();
        // Drops the lines of the earlier presses, so that both logs start at the script's first
        // step.
        log.Clear();
        Run(host, Parse(script));
        Assert.Empty(host.Exceptions);
        return log;
    }

    // Each step a frame: "down X" presses at X, "move X" moves the held pointer there, "up" releases.
    private static (string Action, Vector2 At)[] Parse(string script)
        => script.Split(';', StringSplitOptions.TrimEntries)
            .Select(step => step.Split(' '))
            .Select(words => (words[0], words.Length > 1 ? s_points[words[1]] : Vector2.Zero))
            .ToArray();

    /// <summary>
    /// An action other than "down" or "move" counts as a release, so a misspelt one would release
    /// the pointer without an error.
    /// </summary>
    private static void Run(HeadlessHost host, (string Action, Vector2 At)[] steps)
    {
        foreach (var (action, at) in steps)
        {
            if (action == "down")
                host.MouseDown(at);
            else if (action == "move")
                host.MoveMouse(at);
            else
                host.MouseUp();
            // A frame after each input keeps a press, a move and a release from falling into the
            // same one.
            host.Step();
        }
    }

    // A button in the canvas's upper part and a world object over the screen's centre, 100 pixels a unit;
    // unrecorded, the handlers take the data as the game's do, keeping nothing.
    private static (HeadlessHost Host, List<string> Log, Func<int> Clicks) Scene(bool record)
    {
        var host = new HeadlessHost();
        var log = new List<string>();
        var clicks = 0;
        host.Run(() =>
        {
            var ball = new GameObject("ball");
            ball.AddComponent<WorldRecorder>().Log = record ? log : null;
            host.Engine.Events.WorldPointer = new OneObjectWorld(ball);
            var canvas = UiFixture.Canvas("c");
            var button = UiFixture.Image(canvas.Transform, "button", new Vector2(0, 600), new Vector2(300, 120)).GameObject.AddComponent<RecordingButton>();
            button.Log = record ? log : null;
            button.OnClick.AddListener(() => clicks++);
        });
        // The count is returned as a function because a plain number would be copied here, while
        // it is still zero.
        return (host, log, () => clicks);
    }

    private static void Record(List<string>? log, string call, Component who, PointerEventData d)
    {
        // The check comes before Seen, so an unrecorded call never formats its text.
        if (log is not null)
            log.Add(Seen(call, who, d));
    }

    /// <summary>
    /// The data is turned into text at once. The event system reuses its record, so a kept
    /// reference would show later values instead of those the handler saw.
    /// </summary>
    private static string Seen(string call, Component who, PointerEventData d)
        => $"{call} {who.GameObject.Name} at {d.Position} from {d.PressPosition} by {d.Delta} canvas {d.CanvasPosition} world {(d.WorldPosition is { } w ? w.ToString() : "-")} on {d.PressedObject?.Name ?? "-"} {d.Button} {d.PointerId}";

    /// <summary>
    /// The overrides record first and then hand the event to Button, so the log shows the data as
    /// it arrived and the button still does its own work.
    /// </summary>
    private sealed class RecordingButton : Button, IDragHandler
    {
        public List<string>? Log { get; set; }

        public override void OnPointerDown(PointerEventData eventData)
        {
            Record(Log, "down", this, eventData);
            base.OnPointerDown(eventData);
        }

        public override void OnPointerUp(PointerEventData eventData)
        {
            Record(Log, "up", this, eventData);
            base.OnPointerUp(eventData);
        }

        public override void OnPointerClick(PointerEventData eventData)
        {
            Record(Log, "click", this, eventData);
            base.OnPointerClick(eventData);
        }

        public void OnDrag(PointerEventData eventData) => Record(Log, "drag", this, eventData);
    }

    private sealed class WorldRecorder : Component, IPointerDownHandler, IPointerUpHandler, IDragHandler
    {
        public List<string>? Log { get; set; }

        public void OnPointerDown(PointerEventData eventData) => Record(Log, "down", this, eventData);

        public void OnDrag(PointerEventData eventData) => Record(Log, "drag", this, eventData);

        public void OnPointerUp(PointerEventData eventData) => Record(Log, "up", this, eventData);
    }
}
