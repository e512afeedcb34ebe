namespace ArmyRunner.Engine;

/// <summary>
/// A component that reacts to the named events of the motions of an <see cref="Animator"/> on
/// its own scene object (for example the end of a hide animation).
/// </summary>
public interface IAnimationEventReceiver
{
    void OnAnimationEvent(string eventName);
}
