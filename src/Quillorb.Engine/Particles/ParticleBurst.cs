namespace Quillorb.Engine.Particles;

/// <summary><see cref="Count"/> particles emitted at once when the effect's time passes <see cref="Time"/> (each loop).</summary>
public readonly record struct ParticleBurst(float Time, int Count);
