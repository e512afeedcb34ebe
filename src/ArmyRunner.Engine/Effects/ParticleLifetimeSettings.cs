namespace ArmyRunner.Engine;

/// <summary>How particles change as they age (curves over normalised age 0..1; empty: no change).</summary>
public sealed class ParticleLifetimeSettings
{
    /// <summary>Multiplies the start size.</summary>
    public AnimationCurve? sizeOverLifetime;

    /// <summary>Multiplies the start alpha.</summary>
    public AnimationCurve? alphaOverLifetime;

    /// <summary>Fraction of the velocity lost per second (air drag).</summary>
    public float drag;
}
