using System.Globalization;
using ArmyRunner.Engine;
using ArmyRunner.Engine.Desktop;

namespace ArmyRunner;

/// <summary>Builds the main scene on the chosen host (window or headless) and runs it.</summary>
public static class GameRunner
{
    /// <summary>Exit code when another game holds the data folder.</summary>
    public const int DataFolderInUseExitCode = 3;

    /// <summary>Exit code of a run that played to its end but whose saves failed.</summary>
    public const int SavesFailedExitCode = 4;

    public static int Run(CommandLine options)
    {
        if (!options.Headless && !DisplayProbe.CanOpenWindow(out string reason))
        {
            Console.Error.WriteLine($"ArmyRunner: {reason}; use --headless to run without a window");
            return DesktopHost.NoDisplayExitCode;
        }
        float? fixedDt = options.FixedDt;
        var runtime = options.Headless ? null : new EngineRuntime();
        var headless = options.Headless ? new HeadlessHost(fixedDt ?? (1f / 60f), options.Seed) : null;
        runtime ??= headless!.Runtime;
        if (headless is null && options.Seed is { } seed)
        {
            runtime.Random.Seed(seed);
        }
        runtime.Log.AddSink(e => Console.Error.WriteLine(EngineLog.Format(e)));
        if (options.DataDir is not null)
        {
            runtime.Storage.SetDataFolderOverride(options.DataDir);
        }
        // A second game on the same folder would write over this one's saves (and its log).
        if (!runtime.Storage.TryLockDataFolder(out string inUse))
        {
            Console.Error.WriteLine($"ArmyRunner: {inUse}; close the other game or pass another --data-dir");
            return DataFolderInUseExitCode;
        }
        using var logFile = LogFile.Open(runtime.Storage, runtime.Log);
        runtime.Storage.LogDataFolder();

        var scene = GameScene.Build(runtime);
        scene.App.developmentMode = options.Development;
        // The window steps physics on the worker threads (crowds stay within the frame); a
        // headless run stays single-threaded, which keeps a seeded run as close to repeatable as the
        // physics library allows (the levels repeat exactly).
        PhysicsSystem.For(runtime).MultiThreaded = headless is null;
        ScriptedInput? botInput = null;
        if (options.Autoplay)
        {
            botInput = headless?.Input ?? new ScriptedInput();
            var bot = scene.Root.AddComponent<AutoplayBot>();
            bot.core = scene.Core;
            bot.app = scene.App;
            bot.input = botInput;
            runtime.Log.Info("Autoplay on");
        }

        int code;
        if (headless is not null)
        {
            int frames = options.Frames ?? int.MaxValue;
            headless.Step(frames);
            runtime.Shutdown();
            code = 0;
        }
        else
        {
            var host = new DesktopHost(runtime, new DesktopHostOptions
            {
                Title = "ArmyRunner",
                MaxFrames = options.Frames ?? 0,
                ScreenshotPath = options.Screenshot,
                FixedDelta = fixedDt ?? 0f,
                InputOverride = botInput,
            });
            code = host.Run();
        }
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
