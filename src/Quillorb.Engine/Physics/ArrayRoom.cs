namespace Quillorb.Engine.Physics;

/// <summary>Room kept ahead in the physics' own arrays.</summary>
internal static class ArrayRoom
{
    /// <summary>Grows <paramref name="array"/> to hold <paramref name="length"/> items, if it holds fewer.</summary>
    public static void AtLeast<T>(ref T[] array, int length)
    {
        if (array.Length < length)
            Array.Resize(ref array, length);
    }
}
