namespace ArmyRunner.Engine;

/// <summary>How much a log message matters, least first.</summary>
public enum LogLevel
{
    /// <summary>Per-event chatter for developers (one line per vibration, per placed soldier); off by default.</summary>
    Debug,
    Info,
    Warning,
    Error,
    Exception,
}
