using System.Numerics;

namespace Quillorb.Engine.Input;

/// <summary>
/// The input of the current frame, taken once at its start (step 1). Hosts write the raw state (keys held,
/// mouse position and buttons) with the <c>Set…</c> members before the frame; the frame then reads edges
/// (pressed or released this frame) against the previous frame. The held left mouse button is presented
/// as touch 0, from its press frame to its release frame, at the mouse position.
/// Screen positions are in pixels of the play field, origin bottom-left, y up.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> _held = new();
    private readonly HashSet<Key> _heldLast = new();
    private readonly HashSet<Key> _pressedBetween = new();
    private readonly bool[] _buttons = new bool[3];
    private readonly bool[] _buttonsLast = new bool[3];
    private readonly bool[] _buttonsPressedBetween = new bool[3];
    private readonly bool[] _snapshotButtons = new bool[3];
    private readonly HashSet<Key> _snapshotHeld = new();
    private Vector2 _rawMouse;

    /// <summary>Mouse position in screen pixels this frame.</summary>
    public Vector2 MousePosition { get; private set; }

    /// <summary>Mouse wheel steps this frame.</summary>
    public float ScrollDelta { get; private set; }
    private float _rawScroll;

    // ---- written by the host between frames ----

    /// <summary>Host: a key went down (a press shorter than a frame still counts once).</summary>
    public void SetKeyDown(Key key)
    {
        _held.Add(key);
        _pressedBetween.Add(key);
    }

    /// <summary>Host: a key went up.</summary>
    public void SetKeyUp(Key key) => _held.Remove(key);

    /// <summary>Host: mouse position in screen pixels (origin bottom-left).</summary>
    public void SetMousePosition(Vector2 position) => _rawMouse = position;

    /// <summary>Host: a mouse button (0 left, 1 right, 2 middle) is held or not.</summary>
    public void SetMouseButton(int button, bool held)
    {
        if (held && !_buttons[button])
            _buttonsPressedBetween[button] = true;
        _buttons[button] = held;
    }

    /// <summary>Host: wheel steps since the last frame.</summary>
    public void AddScroll(float steps) => _rawScroll += steps;

    // ---- step 1 ----

    internal void Snapshot()
    {
        // Plain loops: UnionWith boxes the enumerator and would allocate every frame.
        _heldLast.Clear();
        foreach (var k in _snapshotHeld)
            _heldLast.Add(k);
        _snapshotHeld.Clear();
        foreach (var k in _held)
            _snapshotHeld.Add(k);
        foreach (var k in _pressedBetween)
            _snapshotHeld.Add(k);
        PressedThisFrame.Clear();
        foreach (var k in _snapshotHeld)
        {
            if (!_heldLast.Contains(k) || _pressedBetween.Contains(k))
                PressedThisFrame.Add(k);
        }
        _pressedBetween.Clear();
        for (var i = 0; i < 3; i++)
        {
            _buttonsLast[i] = _snapshotButtons[i];
            _snapshotButtons[i] = _buttons[i] || _buttonsPressedBetween[i];
            _buttonsPressedBetween[i] = false;
        }
        MousePosition = _rawMouse;
        ScrollDelta = _rawScroll;
        _rawScroll = 0f;
    }

    private HashSet<Key> PressedThisFrame { get; } = new();

    // ---- read by the frame ----

    /// <summary>True in the frame a key went down.</summary>
    public bool GetKeyDown(Key key) => PressedThisFrame.Contains(key);

    /// <summary>True while a key is held.</summary>
    public bool GetKey(Key key) => _snapshotHeld.Contains(key);

    /// <summary>True in the frame a key went up.</summary>
    public bool GetKeyUp(Key key) => !_snapshotHeld.Contains(key) && _heldLast.Contains(key);

    /// <summary>True in the frame a mouse button went down.</summary>
    public bool GetMouseButtonDown(int button) => _snapshotButtons[button] && !_buttonsLast[button];

    /// <summary>True while a mouse button is held.</summary>
    public bool GetMouseButton(int button) => _snapshotButtons[button];

    /// <summary>True in the frame a mouse button went up.</summary>
    public bool GetMouseButtonUp(int button) => !_snapshotButtons[button] && _buttonsLast[button];

    /// <summary>Number of touches: 1 from the frame the left button went down to the frame it went up.</summary>
    public int TouchCount => _snapshotButtons[0] || _buttonsLast[0] ? 1 : 0;

    /// <summary>The touch at <paramref name="index"/> (only 0 exists, while <see cref="TouchCount"/> is 1).</summary>
    public Touch GetTouch(int index)
    {
        if (index != 0 || TouchCount == 0)
            throw new ArgumentOutOfRangeException(nameof(index), index, "No such touch this frame.");
        var phase = _snapshotButtons[0]
            ? (_buttonsLast[0] ? TouchPhase.Moved : TouchPhase.Began)
            : TouchPhase.Ended;
        return new Touch(0, MousePosition, phase);
    }
}
