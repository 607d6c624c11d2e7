using System.Numerics;
using Quillorb.Engine.Hosting;
using Quillorb.Engine.Input;

namespace Code.Core.Utilities;

/// <summary>Pointer queries on the screen's first touch; a mouse pointer without a held button is not a touch.</summary>
public static class InputUtilities
{
    /// <summary>True when a finger touches the screen and the UI reports the first one over a UI object.</summary>
    public static bool IsPointerOverGameObject()
    {
        var events = EngineContext.CurrentOrNull?.Events;
        if (events is null || GameInput.TouchCount == 0)
            return false;
        return events.IsPointerOverUI(GameInput.GetTouch(0).FingerId);
    }

    /// <summary>The first touch's position in screen pixels; (0, 0) with no touch.</summary>
    public static Vector2 GetPointerPosition() =>
        GameInput.TouchCount > 0 ? GameInput.GetTouch(0).Position : Vector2.Zero;
}
