namespace ArmyRunner.Engine;

/// <summary>One message of the engine log, with the object it is about (may be null).</summary>
public sealed record LogEntry(LogLevel Level, string Message, object? Context, int Frame);
