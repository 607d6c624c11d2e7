namespace Quillorb.Engine.Platform;

/// <summary>Where the game's mission analytics go. Called on the engine thread; implementations never throw into the game.</summary>
public interface IAnalyticsBackend
{
    /// <summary>Called once at start-up, before any mission call.</summary>
    void Setup();

    /// <summary>A mission (level <paramref name="level"/>) began.</summary>
    void MissionStarted(int level, IDictionary<string, object> data);

    /// <summary>The current mission was won.</summary>
    void MissionCompleted(IDictionary<string, object> data);

    /// <summary>The current mission was lost.</summary>
    void MissionFailed(IDictionary<string, object> data);
}
