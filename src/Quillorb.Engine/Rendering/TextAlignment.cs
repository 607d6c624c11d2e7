namespace Quillorb.Engine.Rendering;

/// <summary>Which point of a text block sits on the text's origin (upper = the top edge, y up).</summary>
public enum TextAlignment
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}
