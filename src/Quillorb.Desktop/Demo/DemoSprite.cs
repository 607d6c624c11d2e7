using Quillorb.Engine.Objects;
using Quillorb.Engine.Rendering;

namespace Quillorb.Desktop.Demo;

/// <summary>A picture drawn by <see cref="DemoCanvas"/> at its object's position (canvas units, 1080 × 1920, y up).</summary>
internal sealed class DemoSprite : Component
{
    [Authored] public Sprite? Sprite;
    [Authored] public Color Color = Color.White;
    [Authored] public int Order;
    [Authored] public float Dissolve = 1f;
    [Authored] public Color Outline = Color.Clear;
}
