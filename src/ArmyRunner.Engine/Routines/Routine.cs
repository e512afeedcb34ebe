/*
 * Holds one iterator's wait state, which RoutineRunner rewrites after each MoveNext and reads to
 * decide when to resume; a null body means finished.
 */
using System.Collections;

namespace ArmyRunner.Engine;

/// <summary>A running routine: an iterator resumed by the engine on later frames.</summary>
public sealed class Routine
{
    internal IEnumerator? body;
    internal Component? owner;
    internal WaitKind kind;
    /// <summary>
    /// Measured on Clock.Time for GameTime but on Clock.UnscaledTime for RealTime; other kinds
    /// ignore it.
    /// </summary>
    internal float resumeAt;
    internal int scheduledFrame;
    internal Func<bool>? condition;

    internal Routine(Component? owner, IEnumerator body)
    {
        this.owner = owner;
        this.body = body;
    }

    public bool IsRunning => body is not null;

    /// <summary>
    /// The runner's lists keep the entry until their next pass skips it, so StopAll can call this
    /// while enumerating them.
    /// </summary>
    public void Stop() => body = null;

    internal enum WaitKind
    {
        NextFrame,
        GameTime,
        RealTime,
        Condition,
        EndOfFrame,
    }
}
