using System.Numerics;

namespace Quillorb.Engine.UI;

/// <summary>How a <see cref="Label"/> is drawn: its lines ('\n' between them), the font size used and the block's measured size.</summary>
public readonly record struct LabelLayout(string Text, float FontSize, Vector2 Size);
