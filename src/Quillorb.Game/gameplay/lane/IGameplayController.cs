namespace Quillorb.Gameplay.Pegfall;

/// <summary>Something that reacts to the start and end of a throwing phase.</summary>
public interface IGameplayController
{
    void OnPegfallStarted();
    void OnPegfallEnded();
}
