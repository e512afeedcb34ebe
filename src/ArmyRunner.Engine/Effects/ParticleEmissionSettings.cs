namespace ArmyRunner.Engine;

/// <summary>How many particles a playing <see cref="ParticleSystem"/> emits by itself.</summary>
public sealed class ParticleEmissionSettings
{
    public bool enabled = true;

    /// <summary>Particles per second.</summary>
    public float rateOverTime = 10f;

    /// <summary>Bursts within each cycle.</summary>
    public ParticleBurst[] bursts = NoBursts;

    // Shared by every emission without bursts (an empty array never changes): an empty collection
    // literal over the burst struct calls framework code that start-up would compile for it.
#pragma warning disable CA1825 // Array.Empty<T> over an engine struct is the framework code this avoids
    private static readonly ParticleBurst[] NoBursts = new ParticleBurst[0];
#pragma warning restore CA1825
}
