using System.Numerics;

namespace ArmyRunner.Engine;

/// <summary>
/// Touches and keys given by code (tests, the autoplay bot): one finger that can be pressed,
/// moved, held, lifted or cancelled, and keys pressed for a frame or held.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private enum Finger
    {
        Up,
        Pressing,
        Down,
        Moving,
        Lifting,
        Cancelling,
    }

    private Finger finger;
    private bool liftAfterPress;
    private Vector2 position;
    private readonly List<Key> tapKeys = new();
    private readonly List<Key> releaseKeys = new();
    private readonly HashSet<Key> heldKeys = new();

    public bool IsDown => (finger is Finger.Pressing or Finger.Down or Finger.Moving) && !liftAfterPress;

    public Vector2 Position => position;

    /// <summary>Puts the finger down at a screen point (phase began on the next frame).</summary>
    public void Press(Vector2 screenPoint)
    {
        position = screenPoint;
        finger = Finger.Pressing;
        liftAfterPress = false;
    }

    /// <summary>Moves a finger that is down (phase moved on the next frame).</summary>
    public void MoveTo(Vector2 screenPoint)
    {
        if (!IsDown)
        {
            return;
        }
        if (screenPoint != position && finger != Finger.Pressing)
        {
            finger = Finger.Moving;
        }
        position = screenPoint;
    }

    /// <summary>
    /// Lifts the finger (phase ended on the next frame). A finger pressed and lifted before any
    /// frame saw it still begins, and ends on the frame after: a quick tap is never lost.
    /// </summary>
    public void Release()
    {
        if (finger == Finger.Pressing)
        {
            liftAfterPress = true;
        }
        else if (IsDown)
        {
            finger = Finger.Lifting;
        }
    }

    public void Cancel()
    {
        if (IsDown)
        {
            finger = Finger.Cancelling;
        }
    }

    /// <summary>Presses a key for one frame.</summary>
    public void TapKey(Key key) => tapKeys.Add(key);

    /// <summary>Holds a key down from the next frame on, or lets it go (key-up on the next frame).</summary>
    public void HoldKey(Key key, bool held)
    {
        if (held)
        {
            heldKeys.Add(key);
        }
        else if (heldKeys.Remove(key))
        {
            releaseKeys.Add(key);
        }
    }

    public void Poll(InputState state, int frame)
    {
        state.BeginFrame();
        foreach (var key in releaseKeys)
        {
            state.SetKey(key, heldKeys.Contains(key));
        }
        releaseKeys.Clear();
        foreach (var key in heldKeys)
        {
            state.SetKey(key, true);
        }
        foreach (var key in tapKeys)
        {
            state.SetKey(key, true);
            releaseKeys.Add(key);
        }
        tapKeys.Clear();
        switch (finger)
        {
            case Finger.Pressing:
                state.AddTouch(new Touch(0, position, TouchPhase.Began));
                finger = liftAfterPress ? Finger.Lifting : Finger.Down;
                liftAfterPress = false;
                break;
            case Finger.Down:
                state.AddTouch(new Touch(0, position, TouchPhase.Stationary));
                break;
            case Finger.Moving:
                state.AddTouch(new Touch(0, position, TouchPhase.Moved));
                finger = Finger.Down;
                break;
            case Finger.Lifting:
                state.AddTouch(new Touch(0, position, TouchPhase.Ended));
                finger = Finger.Up;
                break;
            case Finger.Cancelling:
                state.AddTouch(new Touch(0, position, TouchPhase.Canceled));
                finger = Finger.Up;
                break;
        }
    }
}
