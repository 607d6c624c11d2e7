namespace Quillorb.Engine.Rendering;

/// <summary>Weight of the one sans-serif family the game uses.</summary>
public enum FontStyle
{
    Normal,
    Bold,
}
