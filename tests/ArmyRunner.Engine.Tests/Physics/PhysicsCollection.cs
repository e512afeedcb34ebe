namespace ArmyRunner.Engine.Tests.Physics;

/// <summary>
/// Simulation tests run one at a time: the physics library keeps some process-wide state, and
/// crowds pressed together in two worlds at once were seen to settle differently.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class PhysicsCollection
{
    public const string Name = "Physics simulation";
}
