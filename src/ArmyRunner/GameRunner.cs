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

    /// <summary>Exit code when another game holds the data folder.</summary>
    public const int DataFolderInUseExitCode = 5;

    /// <summary>Exit code of a run that played to its end but whose saves failed.</summary>
    public const int SavesFailedExitCode = 4;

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
        using var ownedHost = host as IDisposable;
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
        // A second game on the same folder would write over this one's saves (and its log).
        if (!runtime.Storage.TryLockDataFolder(out string inUse))
        {
            Console.Error.WriteLine($"ArmyRunner: {inUse}; close the other game or pass another --data-dir");
            return DataFolderInUseExitCode;
        }
        runtime.Log.MinimumLevel = options.Verbose ? LogLevel.Debug : LogLevel.Info;
        runtime.Log.AddSink(e => Console.Error.WriteLine(EngineLog.Format(e)));
        using var logFile = LogFile.Open(runtime.Storage, runtime.Log);
        runtime.Storage.LogDataFolder();

        runtime.IsEditor = options.Development;
        if (options.Language is { } language)
        {
            runtime.SystemLanguage = language;
        }
        var scene = GameScene.Build(runtime);
        scene.App!.developmentMode = options.Development;
        if (options.AdsPreview is { } adsKind)
        {
            var preview = scene.Root.AddComponent<AdsPreview>();
            preview.kind = adsKind;
            preview.ads = scene.Services.Ads;
        }
        if (options.Autoplay)
        {
            var bot = scene.Root.AddComponent<AutoplayBot>();
            bot.core = scene.Core;
            bot.app = scene.App;
            bot.input = host.UseScriptedInput();
            bot.screens = scene.Screens;
            runtime.Log.Info("Autoplay on");
        }

        int code = host.Run(options.Frames ?? 0);
        if (code == 0)
        {
            runtime.Log.Info(string.Create(CultureInfo.InvariantCulture, $"Stopped after {runtime.Clock.FrameCount} frames"));
        }
        var storage = runtime.Storage;
        if (storage.FailedWrites > 0)
        {
            runtime.Log.Error(string.Create(CultureInfo.InvariantCulture,
                $"{storage.FailedWrites} save(s) failed during this run (first: {storage.FirstWriteFailure}); the data folder {storage.DataFolder} holds the last save that worked"));
            code = code == 0 ? SavesFailedExitCode : code;
        }
        storage.ReleaseDataFolderLock();
        return code;
    }
}
