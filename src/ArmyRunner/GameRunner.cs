using System.Globalization;
using ArmyRunner.Engine;
using ArmyRunner.Engine.Desktop;

namespace ArmyRunner;

/// <summary>
/// Plays the game: picks the host the options ask for (a window, or headless), checks the data
/// folder, builds the main scene into the host's engine and runs it. Everything after the pick
/// is the same for both hosts.
/// </summary>
public static class GameRunner
{
    /// <summary>Exit code when the data folder cannot be used.</summary>
    public const int DataFolderExitCode = 2;

    public static int Run(CommandLine options)
    {
        if (!options.Headless && !DesktopHost.CanOpenWindow(out string reason))
        {
            Console.Error.WriteLine($"ArmyRunner: {reason}; use --headless to run without a window");
            return DesktopHost.NoDisplayExitCode;
        }
        EngineHost host = options.Headless
            ? new HeadlessHost(options.FixedDt ?? (1f / 60f), options.Seed)
            : new DesktopHost(new DesktopHostOptions
            {
                Title = "ArmyRunner",
                Seed = options.Seed,
                ScreenshotPath = options.Screenshot,
                FixedDelta = options.FixedDt ?? 0f,
                QuietNativeLog = !options.Verbose,
            });
        var runtime = host.Runtime;
        if (options.DataDir is not null)
        {
            runtime.Storage.SetDataFolderOverride(options.DataDir);
        }
        // Nothing starts on a data folder that cannot hold the player's progress.
        if (!runtime.Storage.TryPrepareDataFolder(out string problem))
        {
            Console.Error.WriteLine($"ArmyRunner: {problem}");
            return DataFolderExitCode;
        }
        runtime.Log.MinimumLevel = options.Verbose ? LogLevel.Debug : LogLevel.Info;
        using var logFile = OpenLog(runtime);
        runtime.Storage.LogDataFolder();

        var scene = GameScene.Build(runtime);
        scene.App!.developmentMode = options.Development;
        if (options.Autoplay)
        {
            var bot = scene.Root.AddComponent<AutoplayBot>();
            bot.core = scene.Core;
            bot.app = scene.App;
            bot.input = host.UseScriptedInput();
            runtime.Log.Info("Autoplay on");
        }

        int code = host.Run(options.Frames ?? 0);
        if (code == 0)
        {
            runtime.Log.Info(string.Create(CultureInfo.InvariantCulture, $"Stopped after {runtime.Clock.FrameCount} frames"));
        }
        return code;
    }

    private static StreamWriter? OpenLog(EngineRuntime runtime)
    {
        runtime.Log.AddSink(e => Console.Error.WriteLine(EngineLog.Format(e)));
        try
        {
            string path = runtime.Storage.GetFullPath("player.log");
            var writer = new StreamWriter(path, append: false) { AutoFlush = true };
            runtime.Log.AddSink(e => writer.WriteLine(EngineLog.Format(e)));
            return writer;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            runtime.Log.Error($"Cannot write player.log: {ex.Message}");
            return null;
        }
    }
}
