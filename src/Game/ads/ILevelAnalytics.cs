namespace Velmora.Game;

/// <summary>
/// The ad placement manager's forwarding of progress events to the analytics service, as the mission session
/// reports them. The ad placement manager implements it; the session reports only when one is present.
/// </summary>
public interface ILevelAnalytics
{
    void AnalyticsScreenVisit(string screen);
    void Analytics_LevelStart(int levelNo);
    void Analytics_LevelComplete(int levelNo);
    void Analytics_LevelComplete(string mission, int levelNo);
    void Analytics_LevelFailed(int levelNo);
    void Analytics_LevelFailed(string mission, int levelNo);
}

/// <summary>
/// The second analytics path the mission session reports to (the analytics bridge implements it); called at
/// the same moments as <see cref="ILevelAnalytics"/>.
/// </summary>
public interface ILevelEventLog
{
    void LogEventlevelStart(int levelNo);
    void LogEventMissionComplete(int levelNo);
    void LogEventMissionComplete(string missionType, int levelNo);
    void LogEventMissionFailed(int levelNo);
    void LogEventMissionFailed(string missionType, int levelNo);
}
