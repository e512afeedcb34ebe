using System.Numerics;
using Raylib_cs;

namespace ArmyRunner.Engine.Desktop;

/// <summary>
/// Runs an engine in a desktop window: raylib draws the scene (see <see cref="RaylibRenderer"/>),
/// the UI canvases are drawn over it (see <see cref="RaylibUIRenderer"/>), the mouse and keyboard
/// become the engine's input, the engine's voices play on the sound device (see
/// <see cref="DesktopAudio"/>), vibration pulses become a screen shake, F11 toggles full screen
/// and F1 the developer overlay. Create the host before adding systems that draw over the 3D scene
/// (they draw after it, in the order they were added).
/// </summary>
public sealed class DesktopHost
{
    /// <summary>Exit code when no window could be opened.</summary>
    public const int NoDisplayExitCode = 3;

    private readonly RaylibInput input = new();
    private readonly DebugOverlay overlay;
    private readonly DesktopAudio audio;
    private readonly ScreenShake shake = new();
    private int appliedFrameRate = int.MinValue;

    public DesktopHost(EngineRuntime runtime, DesktopHostOptions? options = null)
    {
        Runtime = runtime ?? throw new ArgumentNullException(nameof(runtime));
        Options = options ?? new DesktopHostOptions();
        Renderer = runtime.AddSystem(new RaylibRenderer());
        UIRenderer = runtime.AddSystem(new RaylibUIRenderer());
        overlay = new DebugOverlay(runtime) { Visible = Options.ShowOverlay };
        audio = new DesktopAudio(runtime);
        runtime.UrlOpener = new DesktopUrlOpener(runtime.Log);
    }

    public EngineRuntime Runtime { get; }

    public DesktopHostOptions Options { get; }

    public RaylibRenderer Renderer { get; }

    /// <summary>Draws the UI canvases over the scene.</summary>
    public RaylibUIRenderer UIRenderer { get; }

    /// <summary>Frames run so far.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Raised after each frame was shown (benchmarks time frames with it).</summary>
    public event Action<int>? FrameShown;

    /// <summary>A picture of the frame being drawn goes to this path (then the request is cleared); tools set it between frames.</summary>
    public string? ScreenshotThisFrame { get; set; }

    /// <summary>
    /// Opens the window and runs frames until the window is closed, the game quits or the frame
    /// limit is reached, then closes everything. Returns the process exit code: 0 on a clean
    /// stop, <see cref="NoDisplayExitCode"/> when no window could be opened (reason on standard error).
    /// </summary>
    public int Run()
    {
        if (!DisplayProbe.CanOpenWindow(out string reason))
        {
            Console.Error.WriteLine($"ArmyRunner: {reason}; use --headless to run without a window");
            return NoDisplayExitCode;
        }
        var flags = ConfigFlags.ResizableWindow;
        if (Options.VSync)
        {
            flags |= ConfigFlags.VSyncHint;
        }
        if (Options.Antialiasing)
        {
            flags |= ConfigFlags.Msaa4xHint;
        }
        // Raylib's start-up chatter stays quiet; its warnings show once the window is up.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(Options.Width, Options.Height, Options.Title);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("ArmyRunner: no window could be opened; use --headless to run without a window");
            return NoDisplayExitCode;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Escape is the game's back key, not a way out.
        Raylib.SetExitKey(KeyboardKey.Null);
        Runtime.InputSource = Options.InputOverride ?? input;
        try
        {
            audio.Open();
            Loop();
        }
        finally
        {
            Runtime.Shutdown();
            audio.Dispose();
            overlay.Dispose();
            input.Dispose();
            Raylib.CloseWindow();
        }
        return 0;
    }

    private void Loop()
    {
        bool first = true;
        while (!Raylib.WindowShouldClose() && !Runtime.QuitRequested)
        {
            HandleHostKeys();
            ApplyFrameRate();
            Runtime.SetPaused(Raylib.IsWindowMinimized());
            Runtime.SetFocused(Raylib.IsWindowFocused());
            Runtime.Input.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            float delta = Options.FixedDelta > 0f ? Options.FixedDelta : first ? 1f / 60f : Raylib.GetFrameTime();
            first = false;

            overlay.CountFrame(delta);
            overlay.BeginFrame(delta);
            input.MouseCaptured = overlay.WantsMouse;
            Renderer.ViewShift = shake.Advance(delta);
            Raylib.BeginDrawing();
            Runtime.Tick(delta);
            FrameCount++;
            audio.Sync();
            TakeVibrations();
            overlay.Draw();
            bool last = Runtime.QuitRequested || (Options.MaxFrames > 0 && FrameCount >= Options.MaxFrames);
            if (last && Options.ScreenshotPath is { } path)
            {
                WriteScreenshot(path);
            }
            if (ScreenshotThisFrame is { } asked)
            {
                ScreenshotThisFrame = null;
                WriteScreenshot(asked);
            }
            Raylib.EndDrawing();
            FrameShown?.Invoke(FrameCount);
            if (last)
            {
                break;
            }
        }
    }

    /// <summary>Turns the pulses the game asked of the vibrator this frame into a screen shake (seen from the next frame).</summary>
    private void TakeVibrations()
    {
        if (Runtime.GetSingleton<IVibratorService>() is not RecordingVibrator vibrator)
        {
            return;
        }
        while (vibrator.TryTakePending(out var pulse))
        {
            shake.Add(pulse);
        }
    }

    private void HandleHostKeys()
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F11))
        {
            Raylib.ToggleBorderlessWindowed();
        }
        if (Raylib.IsKeyPressed(KeyboardKey.F1))
        {
            overlay.Visible = !overlay.Visible;
        }
    }

    private void ApplyFrameRate()
    {
        int rate = Runtime.Clock.TargetFrameRate;
        if (rate == appliedFrameRate)
        {
            return;
        }
        appliedFrameRate = rate;
        Raylib.SetTargetFPS(rate > 0 ? rate : 0);
    }

    /// <summary>Writes what was drawn this frame (before it is shown) as a PNG.</summary>
    private void WriteScreenshot(string path)
    {
        try
        {
            string full = Path.GetFullPath(path);
            if (Path.GetDirectoryName(full) is { Length: > 0 } folder)
            {
                Directory.CreateDirectory(folder);
            }
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            bool written = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            if (written)
            {
                Runtime.Log.Info($"Screenshot written to {full}");
            }
            else
            {
                Runtime.Log.Error($"Screenshot could not be written to {full}");
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Runtime.Log.Error($"Screenshot could not be written to {path}: {ex.Message}");
        }
    }
}
