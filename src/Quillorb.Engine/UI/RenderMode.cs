namespace Quillorb.Engine.UI;

/// <summary>How a canvas is placed: over the screen, or as a flat object in the world.</summary>
public enum RenderMode
{
    /// <summary>Covers the play field; canvas units map to screen pixels through the scale factor.</summary>
    ScreenSpaceOverlay,

    /// <summary>Laid out like an overlay; the world camera is kept for conversions the game asks for.</summary>
    ScreenSpaceCamera,

    /// <summary>A rectangle in the world: its transform's scale maps canvas units to world units.</summary>
    WorldSpace,
}
