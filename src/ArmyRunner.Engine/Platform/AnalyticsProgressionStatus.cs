namespace ArmyRunner.Engine;

/// <summary>Where a progression event stands: a level or a game started, completed or failed.</summary>
public enum AnalyticsProgressionStatus
{
    Start,
    Complete,
    Fail,
}
