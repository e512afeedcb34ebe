/*
 * Runs one game session from the parsed options and returns the process exit code. Run first
 * settles on a runtime, either its own for a window or the one inside a HeadlessHost, then opens
 * the log, builds the scene and attaches the optional helpers. Only after that do frames advance,
 * through headless.Step or DesktopHost.Run.
 */
using System.Globalization;
using ArmyRunner.Engine;
using ArmyRunner.Engine.Desktop;

namespace ArmyRunner;

/// <summary>Builds the main scene on the chosen host (window or headless) and runs it.</summary>
public static class GameRunner
{
    public static int Run(CommandLine options)
    {
        // The display is probed only for a window run, and before any runtime or log file is
        // created.
        if (!options.Headless && !DisplayProbe.CanOpenWindow(out string reason))
        {
            Console.Error.WriteLine($"ArmyRunner: {reason}; use --headless to run without a window");
            return DesktopHost.NoDisplayExitCode;
        }
        float? fixedDt = options.FixedDt;
        var runtime = options.Headless ? null : new EngineRuntime();
        var headless = options.Headless ? new HeadlessHost(fixedDt ?? (1f / 60f), options.Seed) : null;
        // Exactly one source supplies the runtime: the headless host brings its own, and in a
        // window run headless is null.
        runtime ??= headless!.Runtime;
        // A headless run got its seed through the host's constructor, so only the window's runtime
        // is seeded here.
        if (headless is null && options.Seed is { } seed)
        {
            runtime.Random.Seed(seed);
        }
        // Opened before the next call so that its output can reach the file, and disposed when Run
        // returns or throws, after the closing "Stopped after" line.
        using var logFile = OpenLog(runtime, options);
        runtime.Storage.LogDataFolder();

        runtime.IsEditor = options.Development;
        if (options.Language is { } language)
        {
            runtime.SystemLanguage = language;
        }
        var scene = GameScene.Build(runtime);
        scene.App.developmentMode = options.Development;
        // The window steps physics on the worker threads (crowds stay within the frame); a
        // headless run stays single-threaded, which keeps a seeded run as close to repeatable as the
        // physics library allows (the levels repeat exactly).
        PhysicsSystem.For(runtime).MultiThreaded = headless is null;
        if (options.AdsPreview is { } adsKind)
        {
            var preview = scene.Root.AddComponent<AdsPreview>();
            preview.kind = adsKind;
            preview.ads = scene.Services.Ads;
        }
        ScriptedInput? botInput = null;
        if (options.Autoplay)
        {
            // Headless, the bot writes into the host's own input. In a window it gets a fresh one,
            // which reaches the host below as InputOverride.
            botInput = headless?.Input ?? new ScriptedInput();
            var bot = scene.Root.AddComponent<AutoplayBot>();
            bot.core = scene.Core;
            bot.app = scene.App;
            bot.input = botInput;
            bot.screens = scene.Screens;
            runtime.Log.Info("Autoplay on");
        }

        int code;
        if (headless is not null)
        {
            // Without --frames a headless run is asked for 2147483647 frames.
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
        return code;
    }

    private static StreamWriter? OpenLog(EngineRuntime runtime, CommandLine options)
    {
        // Added before the file is tried, so a failure to open player.log still shows on the error
        // stream.
        runtime.Log.AddSink(e => Console.Error.WriteLine(EngineLog.Format(e)));
        if (options.DataDir is not null)
        {
            // Must precede GetFullPath, or player.log would be resolved against the default
            // folder.
            runtime.Storage.SetDataFolderOverride(options.DataDir);
        }
        try
        {
            string path = runtime.Storage.GetFullPath("player.log");
            var writer = new StreamWriter(path, append: false) { AutoFlush = true };
            runtime.Log.AddSink(e => writer.WriteLine(EngineLog.Format(e)));
            return writer;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // An unwritable log does not stop the game: the null return leaves console logging
            // only.
            runtime.Log.Error($"Cannot write player.log: {ex.Message}");
            return null;
        }
    }
}
