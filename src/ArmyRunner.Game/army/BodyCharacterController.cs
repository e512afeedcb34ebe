using System.Numerics;
using ArmyRunner.Engine;

/// <summary>Turns a requested velocity into motion of a physics body held on the ground plane.</summary>
public sealed class BodyCharacterController : Component
{
    public Vector3 RequestVelocity { get; set; }

    public void SetActive(bool active) => Enabled = active;
}
