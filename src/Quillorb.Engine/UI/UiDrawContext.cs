using System.Numerics;
using Quillorb.Engine.Rendering;

namespace Quillorb.Engine.UI;

/// <summary>State passed down the hierarchy while a canvas draws: the back end, the group alpha, and press feedback.</summary>
internal sealed class UiDrawContext
{
    public UiDrawContext(IRenderBackend backend) => Backend = backend;

    /// <summary>An empty context for a canvas to keep and <see cref="Reset"/> each frame.</summary>
    public UiDrawContext() => Backend = null!;

    public IRenderBackend Backend { get; private set; }

    /// <summary>Starts a canvas's pass on <paramref name="backend"/> with no group alpha or press feedback.</summary>
    public void Reset(IRenderBackend backend)
    {
        Backend = backend;
        Alpha = 1f;
        Extra = Matrix3x2.Identity;
    }

    /// <summary>Product of the canvas-group alphas above the object being drawn.</summary>
    public float Alpha { get; set; } = 1f;

    /// <summary>Applied after the object's world matrix (a pressed button's shrink), in canvas-world units.</summary>
    public Matrix3x2 Extra { get; set; } = Matrix3x2.Identity;
}
