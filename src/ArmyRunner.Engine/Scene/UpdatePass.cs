using JitterBatches = Jitter2.Parallelization.Parallel;
using JitterThreads = Jitter2.Parallelization.ThreadPool;

namespace ArmyRunner.Engine;

/// <summary>
/// The per-frame updates of the component types marked <see cref="WorkerUpdateAttribute"/> as
/// one pass over the physics library's workers, while the engine's work runs there. Such
/// components are kept in one list per stage besides the list of every update; the frame walks
/// the others on the engine's thread and then hands this pass the stages' lists: each stage in
/// turn is cut into batches over the workers (<see cref="Component.OnWorkerUpdate"/>), without
/// the engine's thread reading its components. Between stages, on the engine's thread, the
/// bodies whose transforms the stage moved are queued for the physics in the components' order
/// and a changed pose is counted once. Last, the updates that asked for the engine's thread
/// (and the errors thrown on the workers) are handled there, in the order of the walk of every
/// update. Owned by one engine; lives as long as it, holding no component between frames.
/// </summary>
internal sealed class UpdatePass
{
    private readonly EngineRuntime runtime;
    private readonly Action<int> runBatch;
    private readonly Stage[] stages = new Stage[WorkerUpdateAttribute.Stages];
    private WorkerWrites[] writes = [];
    private int[] pendingCounts = new int[64];
    private Stage running = null!;
    private int batches;

    public UpdatePass(EngineRuntime runtime)
    {
        this.runtime = runtime;
        runBatch = RunBatch;
        for (int s = 0; s < stages.Length; s++)
        {
            stages[s] = new Stage();
        }
    }

    /// <summary>Stages run on the workers (for tests).</summary>
    public int StagesOnWorkers { get; private set; }

    /// <summary>Wakes the workers as the walk begins (see <see cref="AnimatorPass.Begin"/>).</summary>
    public static void Begin() => JitterThreads.Instance.ResumeWorkers();

    /// <summary>Parks the workers.</summary>
    public static void End() => JitterThreads.Instance.PauseWorkers();

    /// <summary>Runs this frame's updates of the stages' lists (one list per stage).</summary>
    public void Run(PhysicsSystem physics, CallbackList[] lists)
    {
        try
        {
            int last = -1;
            for (int s = 0; s < stages.Length; s++)
            {
                lists[s].Compact();
                stages[s].Take(lists[s]);
                if (stages[s].Count > 0)
                {
                    last = s;
                }
            }
            for (int s = 0; s <= last; s++)
            {
                RunStage(stages[s], physics);
            }
            RunLeftOnThisThread();
        }
        finally
        {
            // Whatever happened, nothing is left waiting into the next frame.
            for (int s = 0; s < stages.Length; s++)
            {
                stages[s].Clear();
            }
        }
    }

    private void RunStage(Stage stage, PhysicsSystem physics)
    {
        int n = stage.Count;
        if (n == 0)
        {
            return;
        }
        // What the stage reads of the simulation is as the walk on one thread would find it,
        // and the query grid is current, so that queries on the workers only read it.
        physics.AutoSync();
        physics.ReadyQueriesForWorkers();
        int batchCount = physics.BatchesFor(n);
        Reserve(batchCount);
        ReserveWrites(n, batchCount);
        stage.Reserve();
        running = stage;
        batches = batchCount;
        if (batchCount <= 1)
        {
            RunBatch(0);
        }
        else
        {
            // The workers stay up after every stage, the last too: the animators' pass follows
            // and parks them.
            PhysicsSystem.RunOnWorkers(runBatch, batchCount, keepAwake: true);
            StagesOnWorkers++;
        }
        bool posesChanged = false;
        for (int b = 0; b < batchCount; b++)
        {
            var w = writes[b];
            w.Flush();
            posesChanged |= w.PosesChanged;
            JitterBatches.GetBounds(n, batchCount, b, out int start, out _);
            stage.KeepLeft(start, pendingCounts[b]);
        }
        if (posesChanged)
        {
            // The transforms written on the workers, counted once.
            runtime.PoseStamp++;
        }
    }

    // One batch of a stage, on whichever thread takes it: the updates write only their own
    // objects, the batch's record of writes and the batch's part of the stage's lists.
    private void RunBatch(int batch)
    {
        var stage = running;
        var items = stage.List;
        var left = stage.Left;
        var errors = stage.Errors;
        JitterBatches.GetBounds(stage.Count, batches, batch, out int start, out int end);
        var record = writes[batch];
        var previous = EngineRuntime.CurrentOrNull;
        runtime.MakeCurrent();
        record.Begin();
        int count = 0;
        try
        {
            for (int i = start; i < end; i++)
            {
                if (i + EngineRuntime.CallbackPrefetchDistance < end)
                {
                    CachePrefetch.Object(items[i + EngineRuntime.CallbackPrefetchDistance]);
                }
                if (i + EngineRuntime.UpdatePrefetchDistance < end)
                {
                    PrefetchUpdate(items[i + EngineRuntime.UpdatePrefetchDistance]);
                }
                var c = items[i];
                if (c is null || !c.live)
                {
                    continue;
                }
                try
                {
                    if (!c.OnWorkerUpdate())
                    {
                        left[start + count++] = i;
                    }
                }
                catch (Exception ex)
                {
                    // Logged on the engine's thread, in the walk's order; not run again this frame.
                    errors[i] = ex;
                    left[start + count++] = ~i;
                }
            }
        }
        finally
        {
            WorkerWrites.End();
            EngineRuntime.Restore(previous);
            pendingCounts[batch] = count;
        }
    }

    private static void PrefetchUpdate(Component? c)
    {
        if (c is null || !c.prefetchesUpdate || !c.live)
        {
            return;
        }
        try
        {
            c.OnPrefetchUpdate();
        }
        catch (Exception)
        {
            // Only a hint: the update itself runs and reports whatever is wrong.
        }
    }

    // What the stages left for this thread, merged back into the walk's order.
    private void RunLeftOnThisThread()
    {
        while (true)
        {
            Stage? next = null;
            for (int s = 0; s < stages.Length; s++)
            {
                var stage = stages[s];
                if (stage.HasLeft && (next is null || stage.NextLeftOrder < next.NextLeftOrder))
                {
                    next = stage;
                }
            }
            if (next is null)
            {
                return;
            }
            int code = next.TakeLeft();
            if (code < 0)
            {
                var error = next.Errors[~code]!;
                next.Errors[~code] = null;
                runtime.Log.Exception(error, next.List[~code]);
                continue;
            }
            var c = next.List[code];
            if (c is null || !c.live)
            {
                continue;
            }
            try
            {
                c.OnUpdate();
            }
            catch (Exception ex)
            {
                runtime.Log.Exception(ex, c);
            }
        }
    }

    private void Reserve(int batchCount)
    {
        if (pendingCounts.Length < batchCount)
        {
            pendingCounts = new int[Math.Max(batchCount, pendingCounts.Length * 2)];
        }
        WorkerWrites.Reserve(ref writes, batchCount);
    }

    // Room in each batch's record for one moved body per update: a batch then grows nothing on its worker.
    private void ReserveWrites(int n, int batchCount)
    {
        for (int b = 0; b < batchCount; b++)
        {
            JitterBatches.GetBounds(n, batchCount, b, out int start, out int end);
            writes[b].Reserve(end - start);
        }
    }

    /// <summary>One stage's list in this frame's pass, and what its batches left for the engine's thread.</summary>
    private sealed class Stage
    {
        public CallbackList List = null!;
        public int Count;

        // Per batch, from the batch's start: places in the list left for the engine's thread (~place: threw).
        public int[] Left = new int[256];
        public Exception?[] Errors = new Exception?[256];

        // The stage's leftovers, gathered from the batches in order.
        private int[] kept = new int[256];
        private int keptCount;
        private int keptRead;

        public bool HasLeft => keptRead < keptCount;

        /// <summary>The next leftover's place in the walk of every update (set when it was scheduled).</summary>
        public int NextLeftOrder
        {
            get
            {
                int code = kept[keptRead];
                var c = List[code < 0 ? ~code : code];
                return c is null ? -1 : c.slots[EngineRuntime.UpdateKind];
            }
        }

        public void Take(CallbackList list)
        {
            List = list;
            Count = list.Length;
        }

        public void Reserve()
        {
            if (Left.Length < Count)
            {
                int size = Math.Max(Count, Left.Length * 2);
                Left = new int[size];
                Errors = new Exception?[size];
                kept = new int[size];
            }
        }

        public void KeepLeft(int start, int count)
        {
            Array.Copy(Left, start, kept, keptCount, count);
            keptCount += count;
        }

        public int TakeLeft() => kept[keptRead++];

        public void Clear()
        {
            for (int k = keptRead; k < keptCount; k++)
            {
                // Errors of a pass cut short are dropped with it.
                int code = kept[k];
                if (code < 0)
                {
                    Errors[~code] = null;
                }
            }
            List = null!;
            Count = 0;
            keptCount = 0;
            keptRead = 0;
        }
    }
}
