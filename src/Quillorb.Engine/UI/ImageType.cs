namespace Quillorb.Engine.UI;

/// <summary>How an image covers its rectangle.</summary>
public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple,

    /// <summary>Nine-slice: the sprite's border corners keep their size, edges and centre stretch.</summary>
    Sliced,

    /// <summary>Only the part given by <see cref="Image.FillAmount"/> is drawn, by <see cref="Image.FillMethod"/>.</summary>
    Filled,
}
