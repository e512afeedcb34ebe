namespace ArmyRunner.Engine;

public sealed partial class EngineRuntime
{
    /// <summary>Whether the app has the input focus (the window host reports changes).</summary>
    public bool IsFocused { get; private set; } = true;

    /// <summary>Whether the app is in the background (a minimised window).</summary>
    public bool IsPaused { get; private set; }

    /// <summary>Raised with true when the app gains the focus, false when it loses it.</summary>
    public event Action<bool>? FocusChanged;

    /// <summary>Raised with true when the app goes to the background, false when it comes back.</summary>
    public event Action<bool>? PauseChanged;

    /// <summary>Called by the host; raises <see cref="FocusChanged"/> when the focus really changed.</summary>
    public void SetFocused(bool focused)
    {
        if (focused == IsFocused)
        {
            return;
        }
        IsFocused = focused;
        Raise(FocusChanged, focused);
    }

    /// <summary>Called by the host; raises <see cref="PauseChanged"/> when the state really changed.</summary>
    public void SetPaused(bool paused)
    {
        if (paused == IsPaused)
        {
            return;
        }
        IsPaused = paused;
        Raise(PauseChanged, paused);
    }

    private void Raise(Action<bool>? handlers, bool value)
    {
        if (handlers is null)
        {
            return;
        }
        MakeCurrent();
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action<bool>)handler)(value);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, handler.Target);
            }
        }
    }
}
