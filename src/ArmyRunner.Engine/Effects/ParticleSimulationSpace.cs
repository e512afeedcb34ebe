namespace ArmyRunner.Engine;

/// <summary>Where live particles are kept: in the world (they stay behind when the system moves) or in the system's own space.</summary>
public enum ParticleSimulationSpace
{
    World,
    Local,
}
