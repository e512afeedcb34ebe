using System.Numerics;
using Raylib_cs;

namespace ArmyRunner.Engine.Desktop;

/// <summary>
/// Runs an engine in a desktop window: raylib draws the scene (see <see cref="RaylibRenderer"/>),
/// the UI canvases are drawn over it (see <see cref="RaylibUIRenderer"/>), the mouse and keyboard
/// become the engine's input, the engine's voices play on the sound device (see
/// <see cref="DesktopAudio"/>), vibration pulses become a screen shake, F11 toggles full screen
/// and F1 the developer overlay. The host makes its engine with the two renderers as its own
/// systems (the scene, then the canvases over it), and steps physics on the library's worker
/// threads unless told otherwise. Nothing touches the window before <see cref="Run"/>. Disposing
/// the host frees the sound device and the debug GUI even when <see cref="Run"/> never opened a window.
/// </summary>
public sealed class DesktopHost : EngineHost, IDisposable
{
    /// <summary>Exit code when no window could be opened.</summary>
    public const int NoDisplayExitCode = 3;

    /// <summary>Logged once the first frame is on the screen.</summary>
    public const string FirstFrameMessage = "First frame shown";

    private readonly RaylibInput input = new();
    private readonly DebugOverlay overlay;
    private readonly DesktopAudio audio;
    private readonly ScreenShake shake = new();
    private int appliedFrameRate = int.MinValue;
    private int maxFrames;

    public DesktopHost(DesktopHostOptions? options = null)
        : this(options ?? new DesktopHostOptions(), new RaylibRenderer(), new RaylibUIRenderer())
    {
    }

    private DesktopHost(DesktopHostOptions options, RaylibRenderer renderer, RaylibUIRenderer uiRenderer)
        : base(options.Seed, new EngineSystem[] { renderer, uiRenderer })
    {
        Options = options;
        Renderer = renderer;
        UIRenderer = uiRenderer;
        PhysicsSystem.For(Runtime).MultiThreaded = options.ThreadedPhysics;
        overlay = new DebugOverlay(Runtime) { Visible = Options.ShowOverlay };
        audio = new DesktopAudio(Runtime, options.QuietNativeLog);
        Runtime.UrlOpener = new DesktopUrlOpener(Runtime.Log);
    }

    public DesktopHostOptions Options { get; }

    public RaylibRenderer Renderer { get; }

    /// <summary>Draws the UI canvases over the scene.</summary>
    public RaylibUIRenderer UIRenderer { get; }

    /// <summary>Frames run so far.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Raised after each frame was shown (benchmarks time frames with it).</summary>
    public event Action<int>? FrameShown;

    /// <summary>Wall time of the last frame's engine tick (simulation, scripts and the draw calls it issues), in milliseconds.</summary>
    public double LastTickMilliseconds { get; private set; }

    /// <summary>A picture of the frame being drawn goes to this path (then the request is cleared); tools set it between frames.</summary>
    public string? ScreenshotThisFrame { get; set; }

    /// <summary>
    /// Whether a window can be opened here; if not, <paramref name="reason"/> says why in a few
    /// words. Lets a caller stop before building a scene that no window will show.
    /// </summary>
    public static bool CanOpenWindow(out string reason) => DisplayProbe.CanOpenWindow(out reason);

    /// <inheritdoc/>
    public override ScriptedInput UseScriptedInput()
    {
        var script = new ScriptedInput();
        Options.InputOverride = script;
        return script;
    }

    /// <summary>
    /// Opens the window and runs frames until the window is closed, the game quits or
    /// <paramref name="frames"/> have run (0 or less: no limit), then closes everything. Returns
    /// the process exit code: 0 on a clean stop, <see cref="NoDisplayExitCode"/> when no window
    /// could be opened (reason on standard error).
    /// </summary>
    public override int Run(int frames)
    {
        maxFrames = Math.Max(0, frames);
        if (!DisplayProbe.CanOpenWindow(out string reason))
        {
            Console.Error.WriteLine($"ArmyRunner: {reason}; use --headless to run without a window");
            return NoDisplayExitCode;
        }
        // Raylib's start-up chatter (GL, display, audio device) stays quiet; its warnings and
        // errors show once the window is up, and all of it with a verbose log.
        Raylib.SetTraceLogLevel(Options.QuietNativeLog ? TraceLogLevel.Error : TraceLogLevel.All);
        Raylib.SetConfigFlags(WindowFlags(Options));
        // The UI fonts are rasterised on worker threads while the window opens.
        UIRenderer.PrepareFonts();
        // The probe's connection stays open until the host is disposed: a display server that
        // resets when its last client leaves would otherwise refuse a window opened after this
        // one closes (a tool that opens a bare window after the game's, a second host).
        Raylib.InitWindow(Options.Width, Options.Height, Options.Title);
        if (!Raylib.IsWindowReady())
        {
            UIRenderer.ReleasePreparedFonts();
            Console.Error.WriteLine("ArmyRunner: no window could be opened; use --headless to run without a window");
            return NoDisplayExitCode;
        }
        Raylib.SetTraceLogLevel(Options.QuietNativeLog ? TraceLogLevel.Warning : TraceLogLevel.All);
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

    /// <summary>Frees the sound device, the debug GUI, the display check's connection and fonts rasterised for a window that never opened; safe to call after <see cref="Run"/> and more than once.</summary>
    public void Dispose()
    {
        DisplayProbe.ReleaseHeldConnection();
        UIRenderer.ReleasePreparedFonts();
        audio.Dispose();
        overlay.Dispose();
    }

    /// <summary>The window flags the host opens its window with for <paramref name="options"/>.</summary>
    public static ConfigFlags WindowFlags(DesktopHostOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var flags = ConfigFlags.ResizableWindow;
        if (options.VSync)
        {
            flags |= ConfigFlags.VSyncHint;
        }
        if (options.Antialiasing)
        {
            flags |= ConfigFlags.Msaa4xHint;
        }
        return flags;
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
            long tickStart = System.Diagnostics.Stopwatch.GetTimestamp();
            Runtime.Tick(delta);
            LastTickMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(tickStart).TotalMilliseconds;
            FrameCount++;
            audio.Sync();
            TakeVibrations();
            overlay.Draw();
            bool last = Runtime.QuitRequested || (maxFrames > 0 && FrameCount >= maxFrames);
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
            if (FrameCount == 1)
            {
                // The start-up bench times launch to this line.
                Runtime.Log.Info(FirstFrameMessage);
            }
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
