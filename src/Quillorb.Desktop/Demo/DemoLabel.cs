using Quillorb.Engine.Objects;
using Quillorb.Engine.Rendering;

namespace Quillorb.Desktop.Demo;

/// <summary>A line of text drawn by <see cref="DemoCanvas"/> above the sprites.</summary>
internal sealed class DemoLabel : Component
{
    [Authored] public string Text = "";
    [Authored] public float Size = 48f;
    [Authored] public Color Color = Color.White;
    [Authored] public bool Bold;
    [Authored] public Color Outline = Color.Clear;
}
