using ArmyRunner.Engine;

namespace ZORV.KestroToolkit;

/// <summary>Receives the camera triggers of effects (a shake, a punch) on the main camera.</summary>
public sealed class FXCamAnimator : Component
{
    public Animator? animator;

    public void Trigger(string trigger)
    {
        if (animator != null)
        {
            animator.SetTrigger(trigger);
        }
    }
}
