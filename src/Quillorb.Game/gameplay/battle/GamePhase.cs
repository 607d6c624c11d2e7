namespace Quillorb.Gameplay.Pegfall;

/// <summary>The three phases of a running level.</summary>
public enum GamePhase
{
    Pegfall = 0,
    Combat = 1,
    Shop = 2,
}
