using System.Numerics;

namespace ArmyRunner.Engine;

/// <summary>
/// Runs an engine without a window: a fixed frame delta, scripted touches and keys on a
/// virtual screen of the window's default size, physics on one thread. The game's headless
/// mode, the benchmarks and the tests use it; between frames a test reads the world.
/// </summary>
public sealed class HeadlessHost : EngineHost
{
    public HeadlessHost(float frameDelta = 1f / 60f, int? seed = null)
        : base(seed)
    {
        FrameDelta = frameDelta;
        Runtime.InputSource = Input;
    }

    /// <summary>The frame's touches and keys: always scripted here.</summary>
    public ScriptedInput Input { get; } = new();

    public float FrameDelta { get; set; }

    public override ScriptedInput UseScriptedInput() => Input;

    /// <inheritdoc/>
    public override int Run(int frames)
    {
        Step(frames > 0 ? frames : int.MaxValue);
        Runtime.Shutdown();
        return 0;
    }

    /// <summary>The device's back signal (the window's Escape key): a tap of the back key on the next frame.</summary>
    public void SendBack() => Input.TapKey(Key.Escape);

    /// <summary>Runs frames; stops early if the game asked to quit.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames && !Runtime.QuitRequested; i++)
        {
            Runtime.Tick(FrameDelta);
        }
    }

    /// <summary>Runs frames until the condition holds; returns false if it never did within the limit.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }
            Runtime.Tick(FrameDelta);
        }
        return condition();
    }

    /// <summary>Presses at a screen point, holds it for <paramref name="frames"/> frames, then lifts.</summary>
    public void HoldAt(Vector2 screenPoint, int frames)
    {
        Input.Press(screenPoint);
        Step(Math.Max(1, frames));
        Input.Release();
        Step();
    }

    /// <summary>Presses at <paramref name="from"/>, drags to <paramref name="to"/> over the frames, then lifts.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames)
    {
        Input.Press(from);
        Step();
        for (int i = 1; i <= frames; i++)
        {
            Input.MoveTo(Vector2.Lerp(from, to, i / (float)frames));
            Step();
        }
        Input.Release();
        Step();
    }
}
