namespace Quillorb.Bench.Engine;

/// <summary>Starts endless tweens for the frame benchmark.</summary>
internal static class TweenLoad
{
    public static void Start(int count)
    {
        // Filled in once the tween library lands.
        _ = count;
    }
}
