/// <summary>The upgrade a hero bullet carries, derived from its flags.</summary>
public enum BulletUpgradeType
{
    None = 0,
    Penetrate = 1,
    Explosive = 2,
    Electric = 3,
}
