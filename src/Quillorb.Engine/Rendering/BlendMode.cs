namespace Quillorb.Engine.Rendering;

/// <summary>How a quad combines with what is under it.</summary>
public enum BlendMode
{
    /// <summary>Ordinary straight-alpha blending.</summary>
    Alpha,

    /// <summary>Colour × alpha added to what is under it (glows, sparks).</summary>
    Additive,
}
