using System.Reflection;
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
    //
    // The library's table of contact pairs is split in shards, each behind its own lock, which
    // workers take to add a new pair. A lock makes the event its waiters sleep on the first time
    // two threads meet at it (56 bytes, now and then a shard in a clash), and the process's first
    // wait on any lock sets up the runtime's waiting once (a few hundred bytes). The warm-up gives
    // every shard lock its event as the lock itself would, and the same tasks meet once at a lock
    // of their own, so that the first wait is behind them too.
    private const int SpinsForWorkers = 1 << 20;
    private const int SpinsHoldingLock = 1 << 12;
    private int workersArrived;
    private int meetingHeld;
    private int deferredRoom;
    private Action<JitterParallel.Batch>? sizeThreadQueues;
    private readonly Lock meetingLock = new();
    private bool lockEventsUnreachable;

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
        ReserveLockEvents();
        workersArrived = 0;
        meetingHeld = 0;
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
        // All arrived at once: whoever takes the lock first holds it a while, and the others
        // wait for it, the way workers wait for a shard.
        lock (meetingLock)
        {
            if (Interlocked.Exchange(ref meetingHeld, 1) == 0)
            {
                var hold = default(SpinWait);
                for (int i = 0; i < SpinsHoldingLock; i++)
                {
                    hold.SpinOnce(sleep1Threshold: -1);
                }
            }
        }
    }

    // Gives each shard lock of the library's pair table the event its waiters sleep on, made
    // the way the lock makes it on its first contention. A library or runtime that names these
    // otherwise logs one warning; the locks then make their events when first needed.
    private void ReserveLockEvents()
    {
        if (lockEventsUnreachable)
        {
            return;
        }
        try
        {
            var pairsField = typeof(World).GetField("arbiters", BindingFlags.Instance | BindingFlags.NonPublic)
                ?? throw new MissingFieldException(nameof(World), "arbiters");
            var pairs = pairsField.GetValue(world)
                ?? throw new MissingFieldException(nameof(World), "arbiters");
            var locksField = pairs.GetType().GetField("locks", BindingFlags.Instance | BindingFlags.NonPublic)
                ?? throw new MissingFieldException(pairs.GetType().Name, "locks");
            if (locksField.GetValue(pairs) is not Lock[] locks)
            {
                throw new MissingFieldException(pairs.GetType().Name, "locks");
            }
            foreach (var shardLock in locks)
            {
                ReserveLockEvent(shardLock);
            }
            ReserveLockEvent(meetingLock);
        }
        catch (MissingMemberException ex)
        {
            lockEventsUnreachable = true;
            Runtime.Log.Warning($"Physics: the library's pair locks cannot be readied ahead ({ex.Message}); they ready themselves when first needed");
        }
    }

    private static void ReserveLockEvent(Lock shardLock)
    {
        ref var waitEvent = ref LockWaitEvent(shardLock);
        if (waitEvent is null)
        {
            var made = new AutoResetEvent(false);
            if (Interlocked.CompareExchange(ref waitEvent, made, null) is not null)
            {
                made.Dispose();
            }
        }
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_waitEvent")]
    private static extern ref AutoResetEvent? LockWaitEvent(Lock target);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "deferredContacts")]
    private static extern ref ThreadLocal<Queue<int>> DeferredContacts(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "deferredConstraints")]
    private static extern ref ThreadLocal<Queue<int>> DeferredConstraints(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "deferredSmallConstraints")]
    private static extern ref ThreadLocal<Queue<int>> DeferredSmallConstraints(World world);
}
