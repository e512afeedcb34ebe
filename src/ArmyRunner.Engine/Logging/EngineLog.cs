namespace ArmyRunner.Engine;

/// <summary>
/// The engine log of one engine instance. Messages at or above <see cref="MinimumLevel"/> are
/// kept (the most recent ones) so tests can read them back, and are passed to the sinks the host
/// adds (standard error, a log file); messages below it are dropped where they are written.
/// </summary>
public sealed class EngineLog
{
    private const int MaxKept = 20000;
    private readonly List<LogEntry> entries = new();
    private readonly List<Action<LogEntry>> sinks = new();
    private readonly Func<int> frame;

    internal EngineLog(Func<int> frame)
    {
        this.frame = frame;
    }

    public IReadOnlyList<LogEntry> Entries => entries;

    /// <summary>The least level written (<see cref="LogLevel.Info"/> by default: debug chatter is off).</summary>
    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    /// <summary>Whether a message of <paramref name="level"/> would be written (skip building one that would not).</summary>
    public bool IsEnabled(LogLevel level) => level >= MinimumLevel;

    public void Debug(string message, object? context = null) => Write(LogLevel.Debug, message, context);

    public void AddSink(Action<LogEntry> sink) => sinks.Add(sink);

    public void Info(string message, object? context = null) => Write(LogLevel.Info, message, context);

    public void Warning(string message, object? context = null) => Write(LogLevel.Warning, message, context);

    public void Error(string message, object? context = null) => Write(LogLevel.Error, message, context);

    public void Exception(Exception exception, object? context = null)
        => Write(LogLevel.Exception, $"{exception.GetType().FullName}: {exception.Message}\n{exception.StackTrace}", context);

    public void Write(LogLevel level, string message, object? context)
    {
        if (level < MinimumLevel)
        {
            return;
        }
        var entry = new LogEntry(level, message, context, frame());
        // Updates on the physics workers may write too: one message at a time.
        lock (entries)
        {
            if (entries.Count >= MaxKept)
            {
                entries.RemoveRange(0, MaxKept / 2);
            }
            entries.Add(entry);
            foreach (var sink in sinks)
            {
                try
                {
                    sink(entry);
                }
                catch (IOException)
                {
                    // A full disk or a closed stream must not take the game down with it.
                }
            }
        }
    }

    public bool Contains(string text, LogLevel? level = null)
    {
        foreach (var e in entries)
        {
            if ((level is null || e.Level == level) && e.Message.Contains(text, StringComparison.Ordinal))
            {
                return true;
            }
        }
        return false;
    }

    public int Count(string text, LogLevel? level = null)
    {
        int n = 0;
        foreach (var e in entries)
        {
            if ((level is null || e.Level == level) && e.Message.Contains(text, StringComparison.Ordinal))
            {
                n++;
            }
        }
        return n;
    }

    public void Clear() => entries.Clear();

    /// <summary>One line: the level first, then the message and its context.</summary>
    public static string Format(LogEntry e)
    {
        string level = e.Level switch
        {
            LogLevel.Debug => "DEBUG",
            LogLevel.Info => "INFO",
            LogLevel.Warning => "WARN",
            LogLevel.Error => "ERROR",
            _ => "EXCEPTION",
        };
        return e.Context is null ? $"{level} {e.Message}" : $"{level} {e.Message} [{e.Context}]";
    }
}
