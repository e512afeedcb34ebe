namespace ArmyRunner.Engine;

/// <summary>
/// Marks a component type whose per-frame update may run on the physics workers
/// (<see cref="Component.OnWorkerUpdate"/>), and the stage of the pass it runs in. The stages
/// run one after the other, each over every worker: an update that reads what another type's
/// worker update writes (on the same object or another) runs in a later stage than it.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class WorkerUpdateAttribute : Attribute
{
    /// <summary>How many stages a pass has.</summary>
    public const int Stages = 3;

    public WorkerUpdateAttribute(int stage = 0)
    {
        if (stage < 0 || stage >= Stages)
        {
            throw new ArgumentOutOfRangeException(nameof(stage), stage, $"A worker update's stage is 0 to {Stages - 1}.");
        }
        Stage = stage;
    }

    public int Stage { get; }
}
