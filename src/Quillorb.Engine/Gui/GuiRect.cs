namespace Quillorb.Engine.Gui;

/// <summary>A rectangle of the debug GUI in play-field pixels: top-left corner (<see cref="X"/>, <see cref="Y"/>), y down.</summary>
public readonly record struct GuiRect(float X, float Y, float Width, float Height);
