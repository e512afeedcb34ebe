using JitterThreads = Jitter2.Parallelization.ThreadPool;

namespace ArmyRunner.Engine;

public sealed partial class PhysicsSystem
{
    // A step spread over more workers than its bodies keep busy waits, at each of its phases,
    // for the slowest worker to wake and finish: on a machine that runs other work too, that
    // wait makes the slow frames. So the worker count follows the moving bodies, about one
    // worker per BodiesPerWorker of them, up to the library's suggestion for the machine; a
    // world too small for two steps on the calling thread alone. The library's pool is shared
    // by every world in the process and changing its size starts threads, so the count is
    // looked at once a second of steps and changed only when the crowd has grown or shrunk
    // past the next count's share, never in steady play.
    internal const int BodiesPerWorker = 200;
    private const int WorkerReviewSteps = 60;
    private int stepsSinceWorkerReview = WorkerReviewSteps;
    private int fittedWorkers = 1;

    /// <summary>
    /// Workers the next multi-threaded step is spread over (1: it runs on the calling thread
    /// alone). Follows the moving bodies; see <see cref="WorkersFor"/>.
    /// </summary>
    public int PhysicsWorkers => MultiThreaded ? fittedWorkers : 1;

    /// <summary>
    /// The worker count for <paramref name="movingBodies"/> moving bodies on a machine whose
    /// suggested count is <paramref name="machineWorkers"/>: one per <see cref="BodiesPerWorker"/>
    /// bodies (rounded to the nearest), at least one, at most the machine's.
    /// </summary>
    public static int WorkersFor(int movingBodies, int machineWorkers)
        => Math.Clamp((movingBodies + (BodiesPerWorker / 2)) / BodiesPerWorker, 1, Math.Max(1, machineWorkers));

    // Whether this step runs on the library's workers; fits their number to the crowd first.
    private bool StepThreaded()
    {
        if (!MultiThreaded)
        {
            return false;
        }
        if (++stepsSinceWorkerReview >= WorkerReviewSteps)
        {
            stepsSinceWorkerReview = 0;
            ReviewWorkers();
        }
        return fittedWorkers > 1;
    }

    private void ReviewWorkers()
    {
        int moving = 0;
        var list = bodies;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].IsDynamic)
            {
                moving++;
            }
        }
        int wanted = WorkersFor(moving, JitterThreads.ThreadCountSuggestion);
        // Down only once the crowd is a whole share below the current count: a crowd hovering
        // at a boundary keeps its threads.
        if (wanted < fittedWorkers && WorkersFor(moving + BodiesPerWorker, JitterThreads.ThreadCountSuggestion) >= fittedWorkers)
        {
            wanted = fittedWorkers;
        }
        fittedWorkers = wanted;
        if (wanted > 1 && JitterThreads.Instance.ThreadCount != wanted)
        {
            JitterThreads.Instance.ChangeThreadCount(wanted);
        }
    }
}
