using ArmyRunner.Engine;

namespace ZORV.KestroToolkit;

/// <summary>
/// Turns the application going to the background (and, when asked, losing the focus) into
/// pause and resume events for a running game, with an optional resume countdown in real time.
/// It only raises events: its listeners stop and restart the game's clock.
/// </summary>
public sealed class PauseController : Component
{
    public bool pauseInEditor;
    public int resumingCountdown;
    public bool autoResume;

    /// <summary>Also pause when the window loses the input focus (a desktop window behind another).</summary>
    public bool pauseOnFocusLoss;

    public SceneEvent onGamePaused = new();
    public SceneEvent onGameResuming = new();
    public SceneEvent onGameResumed = new();

    private float resumingTime;
    private Action<bool>? pauseHandler;
    private Action<bool>? focusHandler;

    public bool Started { get; private set; }

    public bool Paused { get; private set; }

    public bool Resuming { get; private set; }

    public float ResumingRemainingTime
    {
        get
        {
            float left = resumingCountdown - (Runtime.Clock.UnscaledTime - resumingTime);
            return left >= 0f ? left : 0f;
        }
    }

    protected override void OnEnable()
    {
        pauseHandler ??= OnHostPause;
        focusHandler ??= OnApplicationFocus;
        Runtime.PauseChanged += pauseHandler;
        Runtime.FocusChanged += focusHandler;
    }

    protected override void OnDisable()
    {
        if (pauseHandler is not null)
        {
            Runtime.PauseChanged -= pauseHandler;
        }
        if (focusHandler is not null)
        {
            Runtime.FocusChanged -= focusHandler;
        }
    }

    public void StartGame()
    {
        Started = true;
        Paused = false;
        Resuming = false;
    }

    public void StopGame()
    {
        Started = false;
        Paused = false;
        Resuming = false;
    }

    public void Pause()
    {
        if (!IsActiveAndEnabled || !Started)
        {
            return;
        }
        Resuming = false;
        onGamePaused.Invoke();
        Paused = true;
    }

    public void Resume()
    {
        if (resumingCountdown >= 1)
        {
            Resuming = true;
            onGameResuming.Invoke();
            resumingTime = Runtime.Clock.UnscaledTime;
        }
        else
        {
            Resumed();
        }
    }

    public void Resumed()
    {
        Resuming = false;
        onGameResumed.Invoke();
        Paused = false;
    }

    /// <summary>True when the application goes to the background, false when it comes back.</summary>
    public void OnApplicationPause(bool paused)
    {
        if (Runtime.IsEditor && !pauseInEditor)
        {
            return;
        }
        if (paused)
        {
            if (!Paused && Started)
            {
                Pause();
            }
        }
        else if (Paused && Started && autoResume)
        {
            Resume();
        }
    }

    /// <summary>Focus changes count as going to the background and back when <see cref="pauseOnFocusLoss"/> is set.</summary>
    public void OnApplicationFocus(bool focused)
    {
        if (pauseOnFocusLoss)
        {
            // Away while minimised or unfocused: coming back needs both.
            OnApplicationPause(Runtime.IsPaused || !focused);
        }
    }

    private void OnHostPause(bool paused) => OnApplicationPause(paused || (pauseOnFocusLoss && !Runtime.IsFocused));

    protected override void OnUpdate()
    {
        if (Resuming && Runtime.Clock.UnscaledTime - resumingTime > resumingCountdown)
        {
            Resumed();
        }
    }
}
