namespace ArmyRunner.Engine.Tests.Physics;

/// <summary>
/// Simulation tests run one at a time, so their step timings and thread use do not depend on
/// what else runs. Contact order can still differ from run to run (pairs are kept in hash sets),
/// so the tests check outcomes that hold whatever the order.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class PhysicsCollection
{
    public const string Name = "Physics simulation";
}
