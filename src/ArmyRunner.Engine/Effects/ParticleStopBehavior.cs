namespace ArmyRunner.Engine;

/// <summary>What <see cref="ParticleSystem.Stop"/> does with the particles alive.</summary>
public enum ParticleStopBehavior
{
    /// <summary>Emission stops; live particles finish their lives.</summary>
    StopEmitting,

    /// <summary>Emission stops and every particle disappears.</summary>
    StopEmittingAndClear,
}
