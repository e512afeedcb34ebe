using ArmyRunner.Engine;

namespace ZORV.KestroToolkit.UI;

/// <summary>
/// Raises <see cref="onHold"/> once per press that lasts longer than <see cref="holdDuration"/>
/// seconds of game time. Pointer presses come from the <see cref="Button"/> on the same object
/// (its pressed state), or from whoever calls <see cref="OnPointerDown"/> / <see cref="OnPointerUp"/>.
/// Lives on its UI element.
/// </summary>
public sealed class UIHoldButton : Component
{
    /// <summary>How long, in seconds, the press must last.</summary>
    public float holdDuration;

    /// <summary>Raised once per long enough press.</summary>
    public SceneEvent onHold = new();

    private float holdTime;
    private Button? button;
    private bool wasPressed;

    public UIHoldButton() => holdTime = -1f;

    /// <summary>True while a press is being timed.</summary>
    public bool IsHeld => holdTime >= 0f;

    protected override void OnCreate() => button = GetComponent<Button>();

    /// <summary>A finger went down on the button: the press is timed from now.</summary>
    public void OnPointerDown() => holdTime = GameTime.Of(Runtime.Clock);

    /// <summary>The finger was lifted: no press is timed.</summary>
    public void OnPointerUp() => holdTime = -1f;

    protected override void OnUpdate()
    {
        if (button != null)
        {
            bool pressed = button.IsPressed;
            if (pressed && !wasPressed)
            {
                OnPointerDown();
            }
            else if (!pressed && wasPressed)
            {
                OnPointerUp();
            }
            wasPressed = pressed;
        }
        if (holdTime >= 0f && GameTime.Of(Runtime.Clock) - holdTime > holdDuration)
        {
            holdTime = -1f;
            onHold.Invoke();
        }
    }
}
