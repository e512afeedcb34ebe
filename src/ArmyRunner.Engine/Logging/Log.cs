namespace ArmyRunner.Engine;

/// <summary>Shortcuts to the log of the engine running on this thread.</summary>
public static class Log
{
    /// <summary>Per-event chatter; dropped unless the engine's log takes debug messages.</summary>
    public static void Debug(string message, object? context = null) => Target?.Debug(message, context);

    /// <summary>Whether the engine's log would write a message of <paramref name="level"/>.</summary>
    public static bool IsEnabled(LogLevel level) => Target is { } log && log.IsEnabled(level);

    public static void Info(string message, object? context = null) => Target?.Info(message, context);

    public static void Warning(string message, object? context = null) => Target?.Warning(message, context);

    public static void Error(string message, object? context = null) => Target?.Error(message, context);

    public static void Exception(Exception exception, object? context = null) => Target?.Exception(exception, context);

    private static EngineLog? Target => EngineRuntime.CurrentOrNull?.Log;
}
