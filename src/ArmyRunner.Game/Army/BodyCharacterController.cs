using System.Numerics;
using ArmyRunner.Engine;

/// <summary>
/// Turns a requested velocity into motion of a physics body held on the ground plane y = 0.
/// Whoever steers a character writes <see cref="RequestVelocity"/>; nothing else moves the body.
/// </summary>
public sealed class BodyCharacterController : Component
{
    public Rigidbody? body;

    public Vector3 RequestVelocity { get; set; }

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

    protected override void OnPhysicsStep()
    {
        var rb = body;
        if (rb == null)
        {
            return;
        }
        var wanted = RequestVelocity;
        if (!MathUtil.ApproximatelyZero(wanted))
        {
            rb.AddVelocityChange(wanted - rb.Velocity);
        }
        else
        {
            rb.Velocity = Vector3.Zero;
        }
        var p = rb.Position;
        if (p.Y != 0f)
        {
            rb.Position = new Vector3(p.X, 0f, p.Z);
        }
    }
}
