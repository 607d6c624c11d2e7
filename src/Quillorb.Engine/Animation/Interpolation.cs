namespace Quillorb.Engine.Animation;

/// <summary>How a track moves between its keyframes.</summary>
public enum Interpolation
{
    /// <summary>Holds each key until the next (sprite frames).</summary>
    Step,
    Linear,
    /// <summary>Ease in and out between keys (smoothstep).</summary>
    Smooth,
}
