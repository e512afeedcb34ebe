/*
 * Maps a command line to an exit code: 2 for bad options, 0 for help, 1 for an exception that
 * escapes, otherwise the result of the level printer or the game. Errors are tested before help,
 * so a bad option wins over --help.
 */
using ArmyRunner.Engine;

namespace ArmyRunner;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = CommandLine.Parse(args);
        if (options.Error is not null)
        {
            Console.Error.WriteLine($"ArmyRunner: {options.Error}");
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        try
        {
            return options.Command == "level" ? PrintLevel(options) : GameRunner.Run(options);
        }
        catch (Exception ex)
        {
            Console.Error.WriteLine($"ArmyRunner: fatal: {ex.GetType().Name}: {ex.Message}");
            return 1;
        }
    }

    private static int PrintLevel(CommandLine options)
    {
        int seed = options.Seed ?? 0;
        var host = new HeadlessHost();
        // Entries other than Info go to the error stream, so standard output carries just the
        // level text or JSON.
        host.Log.AddSink(e =>
        {
            if (e.Level != LogLevel.Info)
            {
                Console.Error.WriteLine(EngineLog.Format(e));
            }
        });
        var entries = LevelPreview.Build(host, options.LevelIndex, seed);
        Console.Write(options.Json
            ? LevelPreview.ToJson(options.LevelIndex, seed, entries)
            : LevelPreview.ToText(options.LevelIndex, seed, entries));
        // A level that printed but logged an error still exits with 1.
        return host.Log.Entries.Any(e => e.Level is LogLevel.Error or LogLevel.Exception) ? 1 : 0;
    }
}
