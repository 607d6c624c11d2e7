namespace Code.Core.Service;

/// <summary>Level start and finish reports for the analytics back end.</summary>
public interface IAnalyticsService
{
    void SendLevelFinish(int levelNumber, bool win);

    void SendStartLevel(int levelNumber);
}
