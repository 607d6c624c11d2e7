using System.Numerics;
using Quillorb.Engine.Hosting;

namespace Quillorb.Engine.Input;

/// <summary>Static view of the current frame's <see cref="InputState"/>, for game code.</summary>
public static class GameInput
{
    private static InputState S => EngineContext.Current.Input;

    public static bool GetKeyDown(Key key) => S.GetKeyDown(key);
    public static bool GetKey(Key key) => S.GetKey(key);
    public static bool GetKeyUp(Key key) => S.GetKeyUp(key);
    public static bool GetMouseButtonDown(int button) => S.GetMouseButtonDown(button);
    public static bool GetMouseButton(int button) => S.GetMouseButton(button);
    public static bool GetMouseButtonUp(int button) => S.GetMouseButtonUp(button);

    /// <summary>Mouse position in screen pixels (origin bottom-left), z 0.</summary>
    public static Vector3 MousePosition => new(S.MousePosition, 0f);

    public static int TouchCount => S.TouchCount;
    public static Touch GetTouch(int index) => S.GetTouch(index);
}
