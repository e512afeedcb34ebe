namespace ArmyRunner.Engine;

/// <summary>
/// What one batch of a pass on the workers (the fighters' updates, the crowds' animators)
/// changes beyond its own objects, kept for the engine's thread: the bodies whose transforms they moved (to be queued for the
/// physics in the order the updates ran) and whether any pose changed (counted once, on the
/// engine's thread, instead of by every write on every worker). While a batch runs, its
/// thread's <see cref="Current"/> is the batch's record; on any other thread it is null and
/// changes are told as usual. Owned by the pass, one per batch slot, reused every frame.
/// </summary>
internal sealed class WorkerWrites
{
    [ThreadStatic]
    private static WorkerWrites? current;

    private PhysicsBody[] dirty = new PhysicsBody[64];
    private int dirtyCount;

    /// <summary>Makes <paramref name="records"/> hold one record for each of <paramref name="batches"/> batches.</summary>
    public static void Reserve(ref WorkerWrites[] records, int batches)
    {
        if (records.Length >= batches)
        {
            return;
        }
        int old = records.Length;
        Array.Resize(ref records, Math.Max(batches, old * 2));
        for (int b = old; b < records.Length; b++)
        {
            records[b] = new WorkerWrites();
        }
    }

    /// <summary>The record of the batch running on this thread, or null.</summary>
    public static WorkerWrites? Current => current;

    /// <summary>A transform was written in the batch.</summary>
    public bool PosesChanged { get; private set; }

    public void Begin()
    {
        PosesChanged = false;
        current = this;
    }

    public static void End() => current = null;

    public void NotePoseChange() => PosesChanged = true;

    /// <summary>Makes room for <paramref name="bodies"/> moved bodies.</summary>
    public void Reserve(int bodies)
    {
        if (dirty.Length < bodies)
        {
            Array.Resize(ref dirty, Math.Max(bodies, dirty.Length * 2));
        }
    }

    public void AddDirty(PhysicsBody body)
    {
        if (dirtyCount == dirty.Length)
        {
            Array.Resize(ref dirty, dirty.Length * 2);
        }
        dirty[dirtyCount++] = body;
    }

    /// <summary>On the engine's thread: queues the bodies moved in the batch, in order, and forgets them.</summary>
    public void Flush()
    {
        for (int i = 0; i < dirtyCount; i++)
        {
            var body = dirty[i];
            dirty[i] = null!;
            body.System?.QueueDirty(body);
        }
        dirtyCount = 0;
    }
}
