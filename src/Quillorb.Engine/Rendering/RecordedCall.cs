using System.Numerics;

namespace Quillorb.Engine.Rendering;

/// <summary>One call seen by a <see cref="RecordingRenderBackend"/>; only the fields of its kind are set.</summary>
public sealed record RecordedCall(RecordedCallKind Kind)
{
    public Color Clear { get; init; }

    public Matrix3x2 View { get; init; }

    public PixelRect? Clip { get; init; }

    public QuadDraw Quad { get; init; }

    public TextDraw Text { get; init; }
}
