namespace Quillorb.Engine.Desktop;

/// <summary>The letterboxed play field inside a window: the largest rectangle of the given aspect, centred.</summary>
internal readonly record struct PlayField(int X, int Y, int Width, int Height)
{
    /// <summary>Fits a field of <paramref name="aspect"/> (width / height) into a window of the given client size.</summary>
    public static PlayField Fit(int windowWidth, int windowHeight, float aspect)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        var width = windowWidth;
        var height = (int)MathF.Round(width / aspect);
        if (height > windowHeight)
        {
            height = windowHeight;
            width = Math.Max(1, (int)MathF.Round(height * aspect));
        }
        height = Math.Max(1, height);
        return new PlayField((windowWidth - width) / 2, (windowHeight - height) / 2, width, height);
    }

    /// <summary>
    /// A window point (origin top-left, y down) in field pixels (origin bottom-left, y up). Points outside
    /// the field are kept as they are (negative or beyond the size) so the game can refuse them.
    /// </summary>
    public System.Numerics.Vector2 ToField(int windowX, int windowY) => new(windowX - X, Y + Height - windowY);
}
