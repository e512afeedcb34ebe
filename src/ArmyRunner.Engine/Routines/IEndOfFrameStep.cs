namespace ArmyRunner.Engine;

/// <summary>
/// A routine written as a reusable object instead of an iterator: resumed at the end of every
/// frame until it reports that it is done. Starting one (<see cref="RoutineRunner.Start(IEndOfFrameStep)"/>)
/// allocates nothing, so per-event work in a crowd (a soldier's pending strike) can use it.
/// The step itself decides when to stop, including when its owner went away.
/// </summary>
public interface IEndOfFrameStep
{
    /// <summary>Runs once at the end of a frame; returns false when finished.</summary>
    bool EndOfFrameStep();

    /// <summary>
    /// A hint, asked a few steps ahead of this one's turn, to have what it will read brought
    /// into the processor's cache: at depth 0 the objects its own fields name, at depth 1 (two
    /// steps later, once those have arrived) what their fields name. Reads nothing else and
    /// changes nothing; steps that read little need not implement it.
    /// </summary>
    void PrefetchStep(int depth)
    {
    }
}
