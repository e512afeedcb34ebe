namespace ArmyRunner.Engine.Desktop;

/// <summary>How the window host opens and runs its window.</summary>
public sealed class DesktopHostOptions
{
    public string Title { get; set; } = "ArmyRunner";

    /// <summary>Window size in pixels; portrait by default, like a phone held upright.</summary>
    public int Width { get; set; } = 540;

    public int Height { get; set; } = 960;

    /// <summary>Waits for the display's refresh; the clock's target frame rate caps the rate when it is set.</summary>
    public bool VSync { get; set; } = true;

    /// <summary>Smooths edges with multisampling (costly on software GL).</summary>
    public bool Antialiasing { get; set; } = true;

    /// <summary>Seeds the engine's global random generator (null: unseeded).</summary>
    public int? Seed { get; set; }

    /// <summary>
    /// Steps physics on the library's worker threads, so crowds stay within the frame (the order
    /// of contact events then varies from run to run; headless runs stay on one thread).
    /// </summary>
    public bool ThreadedPhysics { get; set; } = true;

    /// <summary>Where to write a PNG of the last frame, or null.</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>Shows the developer overlay from the start (F1 toggles it).</summary>
    public bool ShowOverlay { get; set; }

    /// <summary>Seconds every frame advances the game by (0: the real frame time).</summary>
    public float FixedDelta { get; set; }

    /// <summary>
    /// Keeps the native libraries' chatter off standard error: raylib below warnings, ALSA's own
    /// probing lines. False shows everything (a verbose run).
    /// </summary>
    public bool QuietNativeLog { get; set; } = true;

    /// <summary>Where the game's touches come from instead of the mouse (the autoplay bot; see <see cref="EngineHost.UseScriptedInput"/>).</summary>
    public IInputSource? InputOverride { get; set; }
}
