using System.Numerics;
using ArmyRunner.Engine;

/// <summary>
/// A built-in player for demos, soak runs and the window smoke test. It acts only through the
/// input model, as a person would: presses on the ground ahead of the leader and drags across
/// the track, lifting the finger now and then. Until the game has its screens it also starts
/// the match after a short pause in the menu, and goes back to the menu after a match ends.
/// </summary>
public sealed class AutoplayBot : Component
{
    public CoreController? core;
    public AppController? app;

    /// <summary>The finger the bot moves (the host reads the frame's touches from it).</summary>
    public ScriptedInput? input;

    public float aheadDistance = 7f;
    public float sweepWidth = 3.2f;
    public float pressSeconds = 2.5f;
    public float liftSeconds = 0.25f;
    public float menuSeconds = 0.75f;
    public float endSeconds = 1.5f;

    private float stateTime;
    private object? lastState;
    private float fingerTime;
    private bool lifted;

    public int MatchesStarted { get; private set; }

    protected override void OnUpdate()
    {
        if (core == null || input == null)
        {
            return;
        }
        float dt = Runtime.Clock.DeltaTime;
        var state = core.GameStateMachine.CurrentState;
        if (!ReferenceEquals(state, lastState))
        {
            lastState = state;
            stateTime = 0f;
        }
        stateTime += dt;
        if (ReferenceEquals(state, core.GS_STARTED))
        {
            Play(dt);
            return;
        }
        input.Release();
        if (ReferenceEquals(state, core.GS_WARMUP) && stateTime > menuSeconds)
        {
            MatchesStarted++;
            core.Go();
        }
        else if ((ReferenceEquals(state, core.GS_WON) || ReferenceEquals(state, core.GS_GAME_OVER)) && stateTime > endSeconds)
        {
            if (app != null)
            {
                app.Quit();
            }
            else
            {
                core.Warmup(core.CurrentLevelIdx);
            }
        }
    }

    private void Play(float dt)
    {
        var leader = core!.CurrentPlayer;
        var camera = Camera.Main;
        if (leader == null || camera == null)
        {
            input!.Release();
            return;
        }
        fingerTime += dt;
        if (lifted)
        {
            if (fingerTime > liftSeconds)
            {
                lifted = false;
                fingerTime = 0f;
            }
            return;
        }
        if (fingerTime > pressSeconds)
        {
            input!.Release();
            lifted = true;
            fingerTime = 0f;
            return;
        }
        var t = leader!.Transform;
        var forward = t.Forward;
        forward.Y = 0f;
        forward = forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        var right = new Vector3(forward.Z, 0f, -forward.X);
        float sweep = MathF.Sin(Runtime.Clock.Time * 1.7f) * sweepWidth;
        var aim = t.Position + (forward * aheadDistance) + (right * sweep);
        var screen = camera!.WorldToScreenPoint(aim);
        var size = camera.ScreenSize;
        var point = new Vector2(Math.Clamp(screen.X, 1f, size.X - 1f), Math.Clamp(screen.Y, 1f, size.Y - 1f));
        if (screen.Z <= 0f)
        {
            input!.Release();
            return;
        }
        if (input!.IsDown)
        {
            input.MoveTo(point);
        }
        else
        {
            input.Press(point);
        }
    }
}
