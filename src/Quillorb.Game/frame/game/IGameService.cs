/// <summary>Owner of the running level's life cycle.</summary>
public interface IGameService
{
    GameContext Context { get; }

    /// <summary>Loads the context's stored state.</summary>
    void Load();
}
