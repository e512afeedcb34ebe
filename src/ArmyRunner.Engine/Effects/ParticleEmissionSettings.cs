namespace ArmyRunner.Engine;

/// <summary>How many particles a playing <see cref="ParticleSystem"/> emits by itself.</summary>
public sealed class ParticleEmissionSettings
{
    public bool enabled = true;

    /// <summary>Particles per second.</summary>
    public float rateOverTime = 10f;

    /// <summary>Bursts within each cycle.</summary>
    public ParticleBurst[] bursts = [];
}
