/// <summary>Physics layers of the board.</summary>
public static class BoardLayers
{
    /// <summary>Board bullets: they collide with pegs, walls and zones but pass through one another,
    /// so copies made on the same spot do not burst apart.</summary>
    public const int Bullet = 8;

    public const int Board = 9;
}
