using Quillorb.Engine.Rendering;

namespace Quillorb.Engine.Gui;

/// <summary>How debug GUI text looks: colour, font size (line height in pixels) and weight.</summary>
public sealed class GuiStyle
{
    /// <summary>The style used when none is given: white, 14 px.</summary>
    public static GuiStyle Default { get; } = new();

    public Color TextColor { get; set; } = Color.White;

    /// <summary>Line height in play-field pixels.</summary>
    public float FontSize { get; set; } = 14f;

    public bool Bold { get; set; }

    /// <summary>Where the text sits in a given rectangle (upper-left for layout lines).</summary>
    public TextAlignment Alignment { get; set; } = TextAlignment.UpperLeft;
}
