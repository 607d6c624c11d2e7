using Quillorb.Engine.Objects;

/// <summary>What <see cref="LaneContent.Build"/> made that others wire to.</summary>
public sealed record LaneObjects(
    TopGameplayController Top,
    PauseBannerController Banner,
    ManholeController Manhole,
    Transform HeroAmmoPoint,
    Transform BiomeContainer);
