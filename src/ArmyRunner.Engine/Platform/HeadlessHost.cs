using System.Numerics;

namespace ArmyRunner.Engine;

/// <summary>
/// Runs an engine without a window: a fixed frame delta, scripted touches and keys on a
/// virtual screen of the window's default size. Tests, benchmarks and the autoplay bot use it.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(float frameDelta = 1f / 60f, int? seed = null)
    {
        FrameDelta = frameDelta;
        Runtime = new EngineRuntime();
        Runtime.InputSource = Input;
        if (seed is { } s)
        {
            Runtime.Random.Seed(s);
        }
    }

    public EngineRuntime Runtime { get; }

    public ScriptedInput Input { get; } = new();

    public float FrameDelta { get; set; }

    public Scene Scene => Runtime.Scene;

    public EngineLog Log => Runtime.Log;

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
