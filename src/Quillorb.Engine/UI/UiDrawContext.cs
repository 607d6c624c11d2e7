using System.Numerics;
using Quillorb.Engine.Rendering;

namespace Quillorb.Engine.UI;

/// <summary>State passed down the hierarchy while a canvas draws: the back end, the group alpha, and press feedback.</summary>
internal sealed class UiDrawContext
{
    public UiDrawContext(IRenderBackend backend) => Backend = backend;

    public IRenderBackend Backend { get; }

    /// <summary>Product of the canvas-group alphas above the object being drawn.</summary>
    public float Alpha { get; set; } = 1f;

    /// <summary>Applied after the object's world matrix (a pressed button's shrink), in canvas-world units.</summary>
    public Matrix3x2 Extra { get; set; } = Matrix3x2.Identity;
}
