/// <summary>Loads one switchable scene at a time, added to the running scenes.</summary>
public interface ISceneService
{
    /// <summary>Starts the load sequence on the scene service and returns at once.</summary>
    void LoadSceneCoroutine(int buildIndex);

    /// <summary>The load sequence; the caller awaits its end.</summary>
    Task LoadScene(int buildIndex);
}
