using System.Numerics;
using ArmyRunner.Engine;
using ZORV.KestroToolkit.UI;

/// <summary>
/// Turns the first finger into press, drag and release calls on the listener the match names.
/// A press on UI that takes touches is not passed on, nor are that finger's drag and release.
/// </summary>
public sealed class InputController : Component
{
    /// <summary>The match controller, asked for the listener before every call.</summary>
    [Authored]
    internal IInputsListenerProvider? core;

    /// <summary>True from an accepted press until that finger is lifted or its touch is cancelled.</summary>
    private bool downValid;

    internal bool DownValid => downValid;

    public Vector2 GetTouchPos() => Input.TouchCount > 0 ? Input.GetTouch(0).Position : Vector2.Zero;

    public bool TouchDown() => Input.TouchCount > 0 && Input.GetTouch(0).Phase == TouchPhase.Began;

    public bool TouchHold()
        => Input.TouchCount > 0 && Input.GetTouch(0).Phase is TouchPhase.Moved or TouchPhase.Stationary;

    public bool TouchUp() => Input.TouchCount > 0 && Input.GetTouch(0).Phase == TouchPhase.Ended;

    public bool TouchCancelled() => Input.TouchCount > 0 && Input.GetTouch(0).Phase == TouchPhase.Canceled;

    private InputState Input => Runtime.Input;

    protected override void OnUpdate()
    {
        var pos = GetTouchPos();
        var screenPos = new Vector3(pos.X, pos.Y, 0f);
        if (!UIUtils.IsInputBlocked(pos) && TouchDown())
        {
            Listener()?.InputDown(screenPos);
            downValid = true;
            return;
        }
        if (!downValid)
        {
            return;
        }
        if (TouchHold())
        {
            Listener()?.InputMove(screenPos);
        }
        else if (TouchUp())
        {
            downValid = false;
            Listener()?.InputUp();
        }
        else if (TouchCancelled())
        {
            // The system took the finger away (a call, a gesture): the listener stops as on a lift.
            downValid = false;
            Listener()?.InputCancel();
        }
    }

    private IInputsListener? Listener() => core?.GetCurrentInputsListener();
}
