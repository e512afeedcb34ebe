using System.Numerics;
using ArmyRunner.Engine;

/// <summary>Spins its object at a constant rate around its Euler axes.</summary>
public sealed class Rotator : Component
{
    /// <summary>Degrees per second around x, y and z.</summary>
    public Vector3 rotatingSpeed;

    protected override void OnUpdate()
        => Transform.EulerAngles += rotatingSpeed * Runtime.Clock.DeltaTime;
}
