using System.Runtime.CompilerServices;
using Jitter2;
using JitterParallel = Jitter2.Parallelization.Parallel;
using JitterThreads = Jitter2.Parallelization.ThreadPool;

namespace ArmyRunner.Engine;

public sealed partial class PhysicsSystem
{
    // In a threaded step, a worker that finds a contact's two bodies locked by another worker
    // puts the contact in a queue of its own thread and comes back to it after its batch. Those
    // queues start empty and double whenever a step meets more contention than any before: a few
    // dozen bytes now and then in a crowd's clash. The warm-up sizes each thread's queues by
    // running one task on every worker (and on the stepping thread) at once: each task waits for
    // the others to start before it sizes its thread's queues, so no thread takes two. A worker
    // that does not start within the wait keeps its queues as they are.
    private const int SpinsForWorkers = 1 << 20;
    private int workersArrived;
    private int deferredRoom;
    private Action<JitterParallel.Batch>? sizeThreadQueues;

    private void ReserveThreadQueues()
    {
        if (fittedWorkers <= 1 || !MultiThreaded)
        {
            return;
        }
        var pool = JitterThreads.Instance;
        int threads = pool.ThreadCount;
        if (threads <= 1)
        {
            return;
        }
        // A batch holds about its share of the contacts; the reserve's contacts may double them.
        deferredRoom = (2 * Math.Max(ContactCount, world.RawData.Contacts.Length) / threads) + 64;
        workersArrived = 0;
        sizeThreadQueues ??= SizeThreadQueues;
        JitterParallel.ForBatch(0, threads, threads, sizeThreadQueues);
        // Running the tasks woke the workers; a step of the regular model lets them sleep again.
        if (world.ThreadModel == World.ThreadModelType.Regular)
        {
            pool.PauseWorkers();
        }
    }

    private void SizeThreadQueues(JitterParallel.Batch batch)
    {
        int threads = JitterThreads.Instance.ThreadCount;
        Interlocked.Increment(ref workersArrived);
        var spin = default(SpinWait);
        for (int i = 0; i < SpinsForWorkers && Volatile.Read(ref workersArrived) < threads; i++)
        {
            spin.SpinOnce(sleep1Threshold: -1);
        }
        DeferredContacts(world).Value!.EnsureCapacity(deferredRoom);
        DeferredConstraints(world).Value!.EnsureCapacity(deferredRoom);
        DeferredSmallConstraints(world).Value!.EnsureCapacity(deferredRoom);
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "deferredContacts")]
    private static extern ref ThreadLocal<Queue<int>> DeferredContacts(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "deferredConstraints")]
    private static extern ref ThreadLocal<Queue<int>> DeferredConstraints(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "deferredSmallConstraints")]
    private static extern ref ThreadLocal<Queue<int>> DeferredSmallConstraints(World world);
}
