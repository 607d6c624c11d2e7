using Quillorb.Engine.Objects;

namespace Quillorb.Engine.Animation;

/// <summary>
/// One animated property of a clip, on the object at <see cref="Path"/> below the animator ("" = the
/// animator's own object, "Body/Arm" = child Arm of child Body).
/// </summary>
public interface IAnimationTrack
{
    string Path { get; }

    /// <summary>Time of the last key.</summary>
    float Duration { get; }

    /// <summary>Finds what the track writes to under <paramref name="root"/>; null when it is missing (the track is then skipped).</summary>
    object? Bind(Transform root);

    /// <summary>Writes the track's value at <paramref name="time"/> into a target returned by <see cref="Bind"/>.</summary>
    void Apply(object target, float time);
}
