/// <summary>A system driven by its owner: set up, torn down, run once a frame.</summary>
public interface ICoreSystem
{
    void Init();

    void DeInit();

    void Execute();
}
