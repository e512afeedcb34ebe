using System.Runtime.CompilerServices;
using JitterBatches = Jitter2.Parallelization.Parallel;
using JitterThreads = Jitter2.Parallelization.ThreadPool;

namespace ArmyRunner.Engine;

/// <summary>
/// The animators' late updates of one frame as one pass over the physics library's workers,
/// while the engine's work runs there (<see cref="PhysicsSystem.WorkOnWorkers"/>). The frame's
/// walk of late updates hands each animator over instead of calling it, and the pass runs once
/// that walk is done: each animator poses its own fighter's bones on a worker, and what reaches
/// beyond them is done afterwards on the engine's thread, in the animators' order (motion
/// events raised to scripts, animators that cannot run off that thread, the one pose change
/// the pass counts). Owned by one engine; lives as long as it, holding no animator between frames.
/// </summary>
internal sealed class AnimatorPass
{
    private readonly EngineRuntime runtime;
    private readonly Action<int> runBatch;
    private Animator?[] items = new Animator?[256];
    private int count;
    private int batches;
    private int[] pending = new int[256];
    private int[] pendingCounts = new int[64];
    private WorkerWrites[] records = [];
    private Exception?[] errors = new Exception?[64];
    private int[] errorItems = new int[64];
    private AnimationView? view;
    private int watchStamp;

    public AnimatorPass(EngineRuntime runtime)
    {
        this.runtime = runtime;
        runBatch = RunBatch;
    }

    /// <summary>Passes run on the workers (for tests).</summary>
    public int PassesOnWorkers { get; private set; }

    /// <summary>
    /// Wakes the workers as the walk begins: parked since the last step, they take longer to
    /// wake than a crowd's batch takes to run, and the walk gives them that time.
    /// </summary>
    public static void Begin() => JitterThreads.Instance.ResumeWorkers();

    /// <summary>
    /// Makes room for <paramref name="animators"/> animators before the walk hands them over,
    /// so that a crowd that grows past the room grows it then, on the engine's thread, and not
    /// in the middle of a frame's walk once it stands still.
    /// </summary>
    public void Reserve(int animators)
    {
        if (items.Length < animators)
        {
            Array.Resize(ref items, Math.Max(animators, items.Length * 2));
        }
    }

    /// <summary>
    /// Takes this frame's late updates of the crowds' animators into the pass, after those of
    /// the walk: their slots are copied without reading the animators (the workers do).
    /// </summary>
    public void AddCrowd(CallbackList crowd)
    {
        int n = crowd.Length;
        if (n == 0)
        {
            return;
        }
        Reserve(count + n);
        if (count == 0)
        {
            view = AnimationView.Of(runtime);
            view.Refresh();
        }
        var slots = crowd.Slots;
        for (int i = 0; i < n; i++)
        {
            // Only animators are scheduled there; a hole stays a hole.
            items[count++] = Unsafe.As<Animator?>(slots[i]);
        }
    }

    /// <summary>Takes the animator's late update of this frame into the pass.</summary>
    public void Add(Animator animator)
    {
        if (count == items.Length)
        {
            Array.Resize(ref items, items.Length * 2);
        }
        if (count == 0)
        {
            // The camera as the first of these animators sees it in the walk on one thread.
            view = AnimationView.Of(runtime);
            view.Refresh();
        }
        items[count++] = animator;
    }

    /// <summary>Runs the late updates taken in since the last pass.</summary>
    public void Run(PhysicsSystem physics)
    {
        try
        {
            RunTaken(physics);
        }
        finally
        {
            // Whatever happened, no animator waits into the next frame.
            Finish(count);
        }
    }

    private void RunTaken(PhysicsSystem physics)
    {
        int n = count;
        int batchCount = physics.BatchesFor(n);
        if (n == 0 || batchCount <= 1)
        {
            JitterThreads.Instance.PauseWorkers();
            for (int i = 0; i < n; i++)
            {
                RunOnThisThread(items[i]);
            }
            return;
        }
        watchStamp = runtime.WatchStamp;
        Reserve(n, batchCount);
        batches = batchCount;
        PhysicsSystem.RunOnWorkers(runBatch, batchCount, keepAwake: false);
        PassesOnWorkers++;
        bool posesChanged = false;
        for (int b = 0; b < batchCount; b++)
        {
            JitterBatches.GetBounds(n, batchCount, b, out int start, out _);
            var record = records[b];
            record.Flush();
            posesChanged |= record.PosesChanged;
            if (errors[b] is { } error)
            {
                errors[b] = null;
                runtime.Log.Exception(error, items[errorItems[b]]);
            }
            int pendingCount = pendingCounts[b];
            for (int k = 0; k < pendingCount; k++)
            {
                int code = pending[start + k];
                if (code < 0)
                {
                    RunOnThisThread(items[~code]!);
                }
                else
                {
                    RaiseEvents(items[code]!);
                }
            }
        }
        if (posesChanged)
        {
            // The bones' writes on the workers, counted once.
            runtime.PoseStamp++;
        }
    }

    private void Finish(int n)
    {
        Array.Clear(items, 0, n);
        count = 0;
        view = null;
    }

    private void Reserve(int n, int batchCount)
    {
        if (pending.Length < n)
        {
            pending = new int[Math.Max(n, pending.Length * 2)];
        }
        if (pendingCounts.Length < batchCount)
        {
            int size = Math.Max(batchCount, pendingCounts.Length * 2);
            pendingCounts = new int[size];
            errors = new Exception?[size];
            errorItems = new int[size];
        }
        WorkerWrites.Reserve(ref records, batchCount);
    }

    // One batch of animators, on whichever thread takes it: writes only their own state and
    // bones, the batch's record of pose changes and the batch's own slots.
    private void RunBatch(int batch)
    {
        var clock = runtime.Clock;
        JitterBatches.GetBounds(count, batches, batch, out int start, out int end);
        int pendingCount = 0;
        var list = items;
        records[batch].Begin();
        try
        {
            RunAnimators(list, start, end, clock, batch, ref pendingCount);
        }
        finally
        {
            WorkerWrites.End();
            pendingCounts[batch] = pendingCount;
        }
    }

    private void RunAnimators(Animator?[] list, int start, int end, GameClock clock, int batch, ref int pendingCount)
    {
        for (int i = start; i < end; i++)
        {
            if (i + 4 < end)
            {
                CachePrefetch.Object(list[i + 4]);
            }
            var animator = list[i];
            if (animator is null || !animator.live)
            {
                continue;
            }
            Animator.WorkerOutcome outcome;
            try
            {
                // One of the crowds' that no longer thins its work runs on the engine's thread.
                outcome = animator.JoinsWorkerPass ? animator.LateUpdateOnWorker(clock, view, watchStamp) : Animator.WorkerOutcome.Serial;
            }
            catch (Exception ex)
            {
                // Logged on the engine's thread; the animator is not run again this frame.
                if (errors[batch] is null)
                {
                    errors[batch] = ex;
                    errorItems[batch] = i;
                }
                continue;
            }
            switch (outcome)
            {
                case Animator.WorkerOutcome.Serial:
                    pending[start + pendingCount++] = ~i;
                    break;
                case Animator.WorkerOutcome.Events:
                    pending[start + pendingCount++] = i;
                    break;
            }
        }
    }

    private void RunOnThisThread(Animator? animator)
    {
        if (animator is null || !animator.live)
        {
            return;
        }
        try
        {
            animator.OnLateUpdate();
        }
        catch (Exception ex)
        {
            runtime.Log.Exception(ex, animator);
        }
    }

    private void RaiseEvents(Animator animator)
    {
        try
        {
            animator.RaisePendingEvents();
        }
        catch (Exception ex)
        {
            runtime.Log.Exception(ex, animator);
        }
    }
}
