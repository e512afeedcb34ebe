using System.Numerics;
using ArmyRunner.Engine;

/// <summary>
/// Turns a requested velocity into motion of a physics body held on the ground plane y = 0.
/// Whoever steers a character writes <see cref="RequestVelocity"/>; nothing else moves the body.
/// While enabled it drives the body (<see cref="Rigidbody.DriveVelocity"/>): the physics layer
/// applies the request at every step, so a crowd of characters runs no per-step script.
/// </summary>
public sealed class BodyCharacterController : Component
{
    public Rigidbody? body;

    private Vector3 requestVelocity;

    public Vector3 RequestVelocity
    {
        get => requestVelocity;
        set
        {
            if (value == requestVelocity)
            {
                return;
            }
            requestVelocity = value;
            if (IsActiveAndEnabled)
            {
                Drive();
            }
        }
    }

    /// <summary>Active: the body is simulated with continuous detection. Inactive: the body is frozen (kinematic) and this stops.</summary>
    public void SetActive(bool active)
    {
        Enabled = active;
        if (body == null)
        {
            return;
        }
        if (active)
        {
            body.IsKinematic = false;
            body.CollisionDetection = CollisionDetectionMode.ContinuousDynamic;
        }
        else
        {
            body.CollisionDetection = CollisionDetectionMode.ContinuousSpeculative;
            body.IsKinematic = true;
        }
    }

    public void SetVelocity(Vector3 moveVelocity) => RequestVelocity = moveVelocity;

    protected override void OnEnable() => Drive();

    protected override void OnDisable()
    {
        if (body != null)
        {
            body.StopDriving();
        }
    }

    // A request too small to tell from zero holds the body still.
    private void Drive()
    {
        if (body != null)
        {
            body.DriveVelocity(MathUtil.ApproximatelyZero(requestVelocity) ? Vector3.Zero : requestVelocity, onGroundPlane: true);
        }
    }
}
