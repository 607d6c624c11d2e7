namespace Quillorb.Engine.Gui;

/// <summary>One thing drawn by the debug GUI in a pass, in call order.</summary>
internal readonly record struct GuiCommand(bool IsBox, GuiRect Rect, string Text, GuiStyle Style);
