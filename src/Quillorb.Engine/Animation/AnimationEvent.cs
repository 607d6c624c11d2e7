namespace Quillorb.Engine.Animation;

/// <summary>
/// A call made when playback passes <see cref="Time"/>: either <see cref="Callback"/>, or the method
/// <see cref="FunctionName"/> on every component of the animated object that has one (taking no argument,
/// or one argument that receives <see cref="Parameter"/>).
/// </summary>
public sealed class AnimationEvent
{
    public AnimationEvent(float time, string functionName, object? parameter = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(functionName);
        if (time < 0f)
            throw new ArgumentOutOfRangeException(nameof(time));
        Time = time;
        FunctionName = functionName;
        Parameter = parameter;
    }

    public AnimationEvent(float time, Action<Animator> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (time < 0f)
            throw new ArgumentOutOfRangeException(nameof(time));
        Time = time;
        Callback = callback;
    }

    public float Time { get; }

    public string? FunctionName { get; }

    public object? Parameter { get; }

    public Action<Animator>? Callback { get; }

    public override string ToString() => $"{FunctionName ?? "callback"} @ {Time:0.###}";
}
