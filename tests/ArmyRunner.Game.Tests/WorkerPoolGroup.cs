namespace ArmyRunner.Game.Tests;

/// <summary>
/// Tests that hand work to the physics library's thread pool. The pool is one per process and
/// takes its tasks from one caller at a time: two such tests running at once would share it,
/// hand each other's batches out and make each other allocate. They run one at a time, after
/// the tests that run side by side.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WorkerPoolGroup
{
    public const string Name = "Physics worker pool";
}
