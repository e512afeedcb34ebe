using ArmyRunner.Engine;
using ZORV.KestroToolkit;

/// <summary>
/// Stops the game's clock while the app is away (window minimised or, on the desktop, behind
/// another one) during a match, and restarts it when the pause controller says the game resumed.
/// Tells the controller when a match runs. Lives with the scene.
/// </summary>
public sealed class AppPauseClock : Component
{
    public PauseController? pauseController;
    public CoreController? core;

    private float savedTimeScale = 1f;
    private bool stopped;
    private Action? paused;
    private Action? resumed;
    private Action? started;
    private Action? ended;

    public bool ClockStopped => stopped;

    protected override void OnCreate()
    {
        if (pauseController == null || core == null)
        {
            Log.Error("AppPauseClock needs its pause controller and match", this);
            return;
        }
        paused = OnPaused;
        resumed = OnResumed;
        started = pauseController!.StartGame;
        ended = OnMatchEnded;
        pauseController.onGamePaused.AddListener(paused);
        pauseController.onGameResumed.AddListener(resumed);
        core!.onGameStarted.AddListener(started);
        core.onGameWon.AddListener(ended);
        core.onGameOver.AddListener(ended);
    }

    private void OnPaused()
    {
        if (stopped)
        {
            return;
        }
        var clock = Runtime.Clock;
        savedTimeScale = clock.TimeScale;
        clock.TimeScale = 0f;
        stopped = true;
        Log.Info("Game paused: the app is in the background", this);
    }

    private void OnResumed()
    {
        if (!stopped)
        {
            return;
        }
        Runtime.Clock.TimeScale = savedTimeScale;
        stopped = false;
        Log.Info("Game resumed", this);
    }

    private void OnMatchEnded()
    {
        OnResumed();
        pauseController!.StopGame();
    }
}
