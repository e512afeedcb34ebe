namespace ArmyRunner.Engine;

/// <summary>One step of a save, as the fault-injection layer counts them.</summary>
public enum FileStep
{
    Create,
    Write,
    Flush,
    Rename,
    FlushFolder,
    Move,
    Delete,
}
