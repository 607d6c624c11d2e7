namespace Quillorb.Gameplay.Pegfall;

/// <summary>The hero's animator states; each but <see cref="None"/> has a trigger of its own name.</summary>
public enum HeroState
{
    None = 0,
    Shooting = 1,
    Walking = 2,
    GunBack = 3,
    GunBackInvert = 4,
}
