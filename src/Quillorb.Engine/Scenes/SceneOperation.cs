namespace Quillorb.Engine.Scenes;

/// <summary>An asynchronous scene load or unload; <see cref="IsDone"/> turns true at the end of the frame that carries it out.</summary>
public sealed class SceneOperation
{
    internal SceneOperation(int buildIndex, bool isLoad)
    {
        BuildIndex = buildIndex;
        IsLoad = isLoad;
    }

    public int BuildIndex { get; }
    public bool IsLoad { get; }

    /// <summary>Set once the load or unload has been carried out.</summary>
    public bool IsDone { get; internal set; }

    /// <summary>0 until carried out, then 1.</summary>
    public float Progress => IsDone ? 1f : 0f;

    /// <summary>The loaded scene, once a load is done.</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>Raised when done, on the frame loop.</summary>
    public event Action<SceneOperation>? Completed;

    internal void Complete()
    {
        IsDone = true;
        Completed?.Invoke(this);
    }
}
