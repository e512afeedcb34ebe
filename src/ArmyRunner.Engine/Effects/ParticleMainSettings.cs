using System.Numerics;

namespace ArmyRunner.Engine;

/// <summary>The main settings of a <see cref="ParticleSystem"/>.</summary>
public sealed class ParticleMainSettings
{
    /// <summary>Seconds of one emission cycle.</summary>
    public float duration = 1f;

    /// <summary>Starts a new cycle after each one; otherwise emission ends after one cycle.</summary>
    public bool looping = true;

    public ParticleRange startLifetime = 1f;

    /// <summary>Units per second along the shape's direction.</summary>
    public ParticleRange startSpeed = 5f;

    public ParticleRange startSize = 1f;

    /// <summary>RGBA, 0..1.</summary>
    public Vector4 startColor = Vector4.One;

    /// <summary>Multiplies the world gravity (0, -9.81, 0).</summary>
    public float gravityModifier;

    /// <summary>Most particles alive at once; the buffer holds exactly this many.</summary>
    public int maxParticles = 256;

    /// <summary>Plays when the system's object becomes active.</summary>
    public bool playOnAwake = true;

    public ParticleSimulationSpace simulationSpace = ParticleSimulationSpace.World;

    /// <summary>Advances with unscaled time (effects over a paused game).</summary>
    public bool useUnscaledTime;
}
