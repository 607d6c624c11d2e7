namespace Quillorb.Engine.Gui;

/// <summary>
/// The immediate-mode debug GUI, usable only inside <see cref="Objects.Component.OnGui"/>. Coordinates are
/// play-field pixels from the top-left. Layout calls (<see cref="Label(string, GuiStyle?)"/>,
/// <see cref="Space"/>) stack lines downwards from the top-left of the innermost area begun with
/// <see cref="BeginArea"/> (or of the play field).
/// </summary>
public static class Gui
{
    [ThreadStatic] private static GuiFrame? s_frame;

    internal static GuiFrame? Frame
    {
        get => s_frame;
        set => s_frame = value;
    }

    private static GuiFrame F => s_frame ?? throw new InvalidOperationException("Gui calls are only allowed inside OnGui.");

    /// <summary>Draws a box (translucent background, frame, title at the top) at <paramref name="rect"/>.</summary>
    public static void Box(GuiRect rect, string title) => F.Commands.Add(new GuiCommand(true, F.Absolute(rect), title ?? "", GuiStyle.Default));

    /// <summary>Draws a text at <paramref name="rect"/> (relative to the current area).</summary>
    public static void Label(GuiRect rect, string text, GuiStyle? style = null)
        => F.Commands.Add(new GuiCommand(false, F.Absolute(rect), text ?? "", style ?? GuiStyle.Default));

    /// <summary>Draws a text as the next line of the current area and moves below it.</summary>
    public static void Label(string text, GuiStyle? style = null)
    {
        var f = F;
        style ??= GuiStyle.Default;
        text ??= "";
        var lines = 1;
        foreach (var ch in text)
        {
            if (ch == '\n')
                lines++;
        }
        var height = lines * style.FontSize;
        var area = f.CurrentArea;
        f.Commands.Add(new GuiCommand(false, new GuiRect(area.X, area.Y + f.CursorY, area.Width, height), text, style));
        f.CursorY += height;
    }

    /// <summary>Moves the layout cursor down by <paramref name="pixels"/>.</summary>
    public static void Space(float pixels) => F.CursorY += pixels;

    /// <summary>Starts a layout area at <paramref name="rect"/> (relative to the current area); end it with <see cref="EndArea"/>.</summary>
    public static void BeginArea(GuiRect rect) => F.PushArea(F.Absolute(rect));

    /// <summary>Ends the innermost area; the layout continues where the enclosing one was.</summary>
    public static void EndArea() => F.PopArea();
}
