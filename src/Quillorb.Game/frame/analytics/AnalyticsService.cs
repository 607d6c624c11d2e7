using Quillorb.Engine.Objects;

namespace Code.Core.Service;

/// <summary>The one place that talks to the analytics back end; keeps no data of its own.</summary>
public sealed class AnalyticsService : Component, IAnalyticsService
{
    public static IAnalyticsService? Instance { get => GameRun.Current.Analytics; internal set => GameRun.Current.Analytics = value; }

    protected override void OnCreated()
    {
        Instance = this;
        GamePlatform.Analytics.Setup();
    }

    public void SendStartLevel(int levelNumber)
    {
        var data = new Dictionary<string, object>();
        GamePlatform.Analytics.MissionStarted(levelNumber, data);
    }

    public void SendLevelFinish(int levelNumber, bool win)
    {
        // The back end takes no number for a finish: it belongs to the mission last started.
        var data = new Dictionary<string, object>();
        if (win)
            GamePlatform.Analytics.MissionCompleted(data);
        else
            GamePlatform.Analytics.MissionFailed(data);
    }
}
