namespace ArmyRunner.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
    Exception,
}
