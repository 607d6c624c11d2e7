/*
 * Translates a key by testing four contiguous ranges, shifted by offset into the engine's enum,
 * and then a switch for single keys; it keeps no state.
 */
using Xna = Microsoft.Xna.Framework.Input;

namespace Quillorb.Engine.Desktop;

/// <summary>MonoGame keys to engine keys; keys the engine does not report map to <see cref="Input.Key.None"/>.</summary>
internal static class KeyMap
{
    public static Input.Key ToEngine(Xna.Keys key)
    {
        // The offset carries over, so C, two past A, gives Key.A + 2; the engine's letters must
        // stay consecutive and in this order.
        if (key is >= Xna.Keys.A and <= Xna.Keys.Z)
            return Input.Key.A + (key - Xna.Keys.A);
        if (key is >= Xna.Keys.D0 and <= Xna.Keys.D9)
            return Input.Key.D0 + (key - Xna.Keys.D0);
        // Shares the top row's targets: NumPad7 and D7 both give Key.D0 + 7, so callers can't tell
        // them apart.
        if (key is >= Xna.Keys.NumPad0 and <= Xna.Keys.NumPad9)
            return Input.Key.D0 + (key - Xna.Keys.NumPad0);
        if (key is >= Xna.Keys.F1 and <= Xna.Keys.F12)
            return Input.Key.F1 + (key - Xna.Keys.F1);
        // Left and right modifiers stay separate; F13, past the range above, falls to None.
        return key switch
        {
            Xna.Keys.Space => Input.Key.Space,
            Xna.Keys.Enter => Input.Key.Enter,
            Xna.Keys.Escape => Input.Key.Escape,
            Xna.Keys.Tab => Input.Key.Tab,
            Xna.Keys.Back => Input.Key.Backspace,
            Xna.Keys.Left => Input.Key.Left,
            Xna.Keys.Right => Input.Key.Right,
            Xna.Keys.Up => Input.Key.Up,
            Xna.Keys.Down => Input.Key.Down,
            Xna.Keys.LeftShift => Input.Key.LeftShift,
            Xna.Keys.RightShift => Input.Key.RightShift,
            Xna.Keys.LeftControl => Input.Key.LeftControl,
            Xna.Keys.RightControl => Input.Key.RightControl,
            Xna.Keys.LeftAlt => Input.Key.LeftAlt,
            Xna.Keys.RightAlt => Input.Key.RightAlt,
            _ => Input.Key.None,
        };
    }
}
