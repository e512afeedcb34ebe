using System.Numerics;

namespace ArmyRunner.Engine;

/// <summary>
/// One live particle of a <see cref="ParticleSystem"/>. Positions and velocities are in world
/// space, or in the system's local space when it simulates locally. Colours are RGBA in 0..1.
/// </summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;

    /// <summary>Size now (start size times the size-over-lifetime curve).</summary>
    public float Size;

    public float StartSize;

    /// <summary>Colour now (start colour with alpha times the alpha-over-lifetime curve).</summary>
    public Vector4 Color;

    public Vector4 StartColor;

    /// <summary>Seconds left before the particle dies.</summary>
    public float RemainingLifetime;

    public float StartLifetime;

    /// <summary>0 when born, 1 when it dies.</summary>
    public readonly float NormalizedAge => StartLifetime > 0f ? 1f - (RemainingLifetime / StartLifetime) : 1f;
}
