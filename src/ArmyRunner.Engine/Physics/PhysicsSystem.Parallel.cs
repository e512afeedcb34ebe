using JitterBatches = Jitter2.Parallelization.Parallel;
using JitterThreads = Jitter2.Parallelization.ThreadPool;

namespace ArmyRunner.Engine;

public sealed partial class PhysicsSystem
{
    // Fewer bodies than this per batch cost more to hand out than they save (unless the work
    // is sent to the workers whatever it costs, as tests do with small crowds).
    private const int MinBodiesPerBatch = 64;
    private const int MinBodiesPerBatchAlways = 8;
    // The exchange before the step visits only the bodies code moved (a few hundred in a
    // crowd's frame), each more work than a walk's body: smaller batches share it out.
    private const int MinMovedBodiesPerBatch = 16;

    // Batches per worker: the stepping thread takes what a slow-waking worker has not begun.
    private const int BatchesPerWorker = 4;

    private bool lastStepThreaded;
    private int pullBatches;
    private bool pullRefiles;
    private int[] pullPending = new int[1024];
    private int[] pullPendingCounts = new int[64];
    private Action<int>? pullBatch;
    private Action<int>? prepareBatch;
    private Action<int>? pushBatch;
    private Action<PhysicsBody>? pushLeft;
    private Action<PhysicsBody>? prepareLeft;
    private float prepareInverseDt;
    private float prepareFastSquared;

    /// <summary>
    /// When the walk after each step (and the animators' pass after the frame's updates) runs
    /// on the physics library's workers; by default while the step itself does.
    /// </summary>
    public EngineWorkOnWorkers WorkOnWorkers { get; set; } = EngineWorkOnWorkers.WhenStepThreaded;

    /// <summary>
    /// The workers are left running after the walk that follows a threaded step, for the
    /// frame's update pass that comes next (set by the engine while it hands updates to the
    /// workers; whoever sets it parks the workers when done with them).
    /// </summary>
    internal bool WorkersStayUpAfterStep { get; set; }

    /// <summary>Walks after a step that ran on the workers (for tests and overlays).</summary>
    public int PullsOnWorkers { get; private set; }

    /// <summary>Whether the engine's own per-body and per-fighter work runs on the workers now.</summary>
    internal bool EngineWorkThreaded => WorkOnWorkers switch
    {
        EngineWorkOnWorkers.Always => true,
        EngineWorkOnWorkers.Never => false,
        _ => lastStepThreaded,
    };

    /// <summary>How many batches a pass over <paramref name="items"/> items is cut into (1: not worth the workers).</summary>
    internal int BatchesFor(int items, int leastPerBatch = MinBodiesPerBatch)
    {
        int threads = JitterThreads.Instance.ThreadCount;
        int least = WorkOnWorkers == EngineWorkOnWorkers.Always ? MinBodiesPerBatchAlways : leastPerBatch;
        return Math.Clamp(Math.Min(threads * BatchesPerWorker, items / least), 1, 1024);
    }

    /// <summary>
    /// The walk after the step, spread over the workers. Each body is read and checked on a
    /// worker, which writes its transform (the body's own hierarchy only) and notes whether
    /// the query grid must refile it; whatever touches what bodies share (the grid, the log,
    /// the lists of bodies, the simulation's tree) is noted and done afterwards on this thread,
    /// in the order of the bodies, as the walk on one thread does it.
    /// </summary>
    private void PullTransformsOnWorkers(int batches)
    {
        int n = bodies.Count;
        pullRefiles = gridVersion == worldVersion && gridLayerStamp == Runtime.LayerStamp;
        pullBatch ??= PullBatch;
        RunBatches(pullBatch, batches, keepAwake: WorkersStayUpAfterStep);
        PullsOnWorkers++;
        var pending = pullPending;
        var list = bodies;
        for (int b = 0; b < batches; b++)
        {
            JitterBatches.GetBounds(n, batches, b, out int start, out _);
            int count = pullPendingCounts[b];
            for (int k = 0; k < count; k++)
            {
                int code = pending[start + k];
                if (code < 0)
                {
                    PullBody(list[~code]);
                }
                else
                {
                    RefileInGrid(list[code]);
                }
            }
        }
    }

    // Hands out a walk's batches over the bodies and waits for them all. The workers are
    // parked afterwards unless the step that follows will use them; a batch that throws is
    // rethrown here once every batch has ended (the step's caller logs it, the workers are
    // parked and the walk's pending lists are not read).
    private void RunBatches(Action<int> batch, int batches, bool keepAwake)
    {
        PreparePending(bodies.Count, batches);
        RunOnWorkers(batch, batches, keepAwake);
    }

    /// <summary>
    /// Hands out <paramref name="batches"/> batches to the library's workers (this thread takes
    /// its share) and waits for them all; the workers are parked afterwards unless
    /// <paramref name="keepAwake"/> (a batch that throws parks them too, and is rethrown here
    /// once every batch has ended).
    /// </summary>
    internal static void RunOnWorkers(Action<int> batch, int batches, bool keepAwake)
    {
        var pool = JitterThreads.Instance;
        for (int b = 0; b < batches; b++)
        {
            pool.AddTask(batch, b);
        }
        bool done = false;
        try
        {
            pool.Execute();
            done = true;
        }
        finally
        {
            if (!done || !keepAwake)
            {
                pool.PauseWorkers();
            }
        }
    }

    // Room for what a pass over n bodies in the given batches leaves to this thread.
    private void PreparePending(int n, int batches)
    {
        if (pullPending.Length < n)
        {
            pullPending = new int[Math.Max(n, pullPending.Length * 2)];
        }
        if (pullPendingCounts.Length < batches)
        {
            pullPendingCounts = new int[Math.Max(batches, pullPendingCounts.Length * 2)];
        }
        pullBatches = batches;
    }

    // One batch of bodies, on whichever thread takes it. Writes only to the batch's bodies,
    // their hierarchies and the batch's own part of the pending list.
    private void PullBatch(int batch)
    {
        var list = bodies;
        JitterBatches.GetBounds(list.Count, pullBatches, batch, out int start, out int end);
        var pending = pullPending;
        int count = 0;
        for (int i = start; i < end; i++)
        {
            PrefetchAhead(list, i);
            switch (PullOnWorker(list[i]))
            {
                case PullOutcome.Serial:
                    pending[start + count++] = ~i;
                    break;
                case PullOutcome.Refile:
                    pending[start + count++] = i;
                    break;
            }
        }
        pullPendingCounts[batch] = count;
    }

    private enum PullOutcome
    {
        Done,
        Refile,
        Serial,
    }

    // The walk's work for one body when it can be done off the stepping thread, else Serial
    // before anything is written: moves asked for by code (they set the simulation's pose),
    // a refused pose (it logs), bodies nested in another's hierarchy, a parent whose pose is
    // not computed yet (several workers would compute it at once).
    private PullOutcome PullOnWorker(PhysicsBody pb)
    {
        if (pb.IsStatic)
        {
            return PullOutcome.Done;
        }
        if (pb.HasMoveTarget || pb.HasRotationTarget || pb.SerialPull)
        {
            return PullOutcome.Serial;
        }
        int motion = pb.Motion;
        if ((motion & PhysicsBody.Moved) == 0)
        {
            return PullOutcome.Done;
        }
        var t = pb.Anchor;
        var parent = t.parent;
        if ((parent is not null && !parent.IsWorldClean) || t.MoreWatchers is { Count: > 0 })
        {
            return PullOutcome.Serial;
        }
        var position = PhysicsConvert.ToVector3(pb.Body.Position);
        var velocity = PhysicsConvert.ToVector3(pb.Body.Velocity);
        if (!WithinWorld(position) || !Within(velocity, float.MaxValue))
        {
            return PullOutcome.Serial;
        }
        bool moved = position != pb.SyncedPosition;
        bool turned = false;
        System.Numerics.Quaternion rotation = default;
        if ((motion & PhysicsBody.Turned) != 0)
        {
            rotation = PhysicsConvert.ToQuaternion(pb.Body.Orientation);
            turned = rotation != pb.SyncedRotation;
        }
        if (!moved && !turned)
        {
            return PullOutcome.Done;
        }
        if (moved)
        {
            pb.Writing = true;
            t.WriteSimulatedPosition(position);
            pb.Writing = false;
            pb.SyncedPosition = parent is null ? position : t.Position;
            CleanFollowed(pb);
        }
        if (turned)
        {
            pb.Writing = true;
            t.WriteSimulatedRotation(rotation);
            pb.Writing = false;
            pb.SyncedRotation = t.Rotation;
            CleanFollowed(pb);
        }
        return pullRefiles && !InGridAsItIs(pb) ? PullOutcome.Refile : PullOutcome.Done;
    }

    /// <summary>
    /// The exchange before the step, spread over the workers: a worker settles each body whose
    /// transform changed without anything of it reaching the simulation (a crowd's characters
    /// turn where they walk every frame, which a round upright body does not feel), writing
    /// only that body's own exchange state. A body whose new pose, turn or geometry must reach
    /// the simulation or be refused is left for this thread, in the order it was queued.
    /// </summary>
    private void PushTransformsOnWorkers(int batches)
    {
        var list = dirtyBodies;
        PreparePending(list.Count, batches);
        pushBatch ??= batch => WorkBatch(dirtyBodies, batch, PushWork);
        pushLeft ??= PushBody;
        // The walk before the step follows at once on the same workers, and parks them as it does.
        RunOnWorkers(pushBatch, batches, keepAwake: true);
        FinishLeft(list, batches, pushLeft);
    }

    private static readonly Func<PhysicsBody, bool> PushWork = PushOnWorker;
    private static readonly Func<PhysicsBody, bool> PrepareWork = PrepareOnWorker;

    // One batch of a walk over a list of bodies, on whichever thread takes it: the worker's
    // part for each body, and the bodies it leaves to the stepping thread noted in the batch's
    // own part of the pending list.
    private void WorkBatch(List<PhysicsBody> list, int batch, Func<PhysicsBody, bool> onWorker)
    {
        JitterBatches.GetBounds(list.Count, pullBatches, batch, out int start, out int end);
        var pending = pullPending;
        int count = 0;
        for (int i = start; i < end; i++)
        {
            PrefetchAhead(list, i);
            if (!onWorker(list[i]))
            {
                pending[start + count++] = i;
            }
        }
        pullPendingCounts[batch] = count;
    }

    // On the stepping thread, after the batches: the bodies they left, in the list's order.
    private void FinishLeft(List<PhysicsBody> list, int batches, Action<PhysicsBody> onThisThread)
    {
        int n = list.Count;
        var pending = pullPending;
        for (int b = 0; b < batches; b++)
        {
            JitterBatches.GetBounds(n, batches, b, out int start, out _);
            int count = pullPendingCounts[b];
            for (int k = 0; k < count; k++)
            {
                onThisThread(list[pending[start + k]]);
            }
        }
    }

    // The exchange for one body when nothing of it reaches the simulation; false when it must
    // be done on the stepping thread. Only the kept rotation may be written before a false,
    // which is what the stepping thread's exchange would write first in that case anyway.
    private static bool PushOnWorker(PhysicsBody pb)
    {
        if (!pb.Dirty || pb.Index < 0)
        {
            return true;
        }
        var t = pb.Anchor;
        var parent = t.parent;
        if (parent is not null && !parent.IsWorldClean)
        {
            return false;
        }
        if (t.Position != pb.SyncedPosition)
        {
            return false;
        }
        var rotation = t.Rotation;
        if (rotation != pb.SyncedRotation)
        {
            if (!WithinWorld(rotation) || TurnReachesSimulation(pb, rotation))
            {
                return false;
            }
            // The colliders' placement is measured from the kept pose, as on the stepping thread.
            pb.SyncedRotation = rotation;
        }
        var colliders = pb.Colliders;
        for (int k = 0; k < colliders.Count; k++)
        {
            if (!GeometryIsCurrent(colliders[k], pb))
            {
                return false;
            }
        }
        pb.Dirty = false;
        return true;
    }

    /// <summary>
    /// The walk before the step, spread over the workers: a worker sets the drive of each of
    /// its bodies, a write to that body's own data alone while the body is awake (the library
    /// then only clears the locked axes and the body's sleep time). Whatever else reaches what
    /// bodies share (moves and turns asked for by code and bodies put back on the ground
    /// plane, which update the simulation's tree; continuous detection, which lists bodies;
    /// a body asleep, which its setter would wake) is left for this thread, in the bodies' order.
    /// </summary>
    private void PrepareBodiesOnWorkers(int batches, float inverseDt, float fastSquared)
    {
        prepareInverseDt = inverseDt;
        prepareFastSquared = fastSquared;
        prepareBatch ??= batch => WorkBatch(bodies, batch, PrepareWork);
        prepareLeft ??= pb => PrepareBody(pb, prepareInverseDt, prepareFastSquared);
        // A step on one thread wakes no worker and parks none: the workers stay up only for a
        // threaded step.
        RunBatches(prepareBatch, batches, keepAwake: lastStepThreaded);
        FinishLeft(bodies, batches, prepareLeft);
    }

    // The walk's work for one body off the stepping thread; false, before anything is
    // written, when it must be done on the stepping thread.
    private static bool PrepareOnWorker(PhysicsBody pb)
    {
        int motion = pb.Motion;
        if (pb.HasRotationTarget || pb.HasMoveTarget || (motion & PhysicsBody.Continuous) != 0)
        {
            return false;
        }
        if ((motion & PhysicsBody.Moved) == 0)
        {
            return true;
        }
        var rb = pb.Owner!;
        if (!rb.driven)
        {
            return true;
        }
        var body = pb.Body;
        if (!body.IsActive || body.EnableCcd || (rb.drivenOnGround && body.Position.Y != 0f))
        {
            return false;
        }
        body.Velocity = PhysicsConvert.ToJVector(rb.driveVelocity);
        return true;
    }

    // Whether refiling the body would leave the grid as it is (most bodies stay over the same
    // cells from one step to the next).
    private static bool InGridAsItIs(PhysicsBody pb)
    {
        var colliders = pb.Colliders;
        for (int k = 0; k < colliders.Count; k++)
        {
            var c = colliders[k];
            if (c.Shape is { } shape)
            {
                var box = shape.WorldBoundingBox;
                if (!LayerGrid.IsCurrent(c, PhysicsConvert.ToVector3(box.Min), PhysicsConvert.ToVector3(box.Max)))
                {
                    return false;
                }
            }
        }
        return true;
    }
}
