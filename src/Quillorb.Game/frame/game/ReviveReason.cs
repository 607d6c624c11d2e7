/// <summary>Why a revive is offered.</summary>
public enum ReviveReason
{
    None = 0,
    HeroDeath = 1,
    Ammo = 2,
}
