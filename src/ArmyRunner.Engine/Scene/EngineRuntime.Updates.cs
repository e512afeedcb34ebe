namespace ArmyRunner.Engine;

public sealed partial class EngineRuntime
{
    // The frame's per-frame callbacks: one walk of every update on the engine's thread, or,
    // while the engine's work runs on the physics workers, a walk of the updates that must stay
    // on this thread followed by the workers' pass over the others (see UpdatePass).

    // Nearer than the component itself, so that its own fields are at hand when it is asked.
    internal const int UpdatePrefetchDistance = 2;

    private static CallbackList[] NewWorkerUpdateLists()
    {
        var lists = new CallbackList[WorkerUpdateAttribute.Stages];
        for (int s = 0; s < lists.Length; s++)
        {
            lists[s] = new CallbackList(SideKind);
        }
        return lists;
    }

    private void RunUpdates()
    {
        updates.Compact();
        // While the engine's work runs on the physics workers, the updates that may run there
        // (held in lists of their own) go to one pass over them after the walk of the others;
        // with too few of them to share out, every update is called in one walk.
        var physics = systems[PhysicsSlot] as PhysicsSystem;
        if (physics is null || !physics.EngineWorkThreaded || physics.BatchesFor(WorkerUpdateCount()) <= 1)
        {
            if (physics is not null && physics.WorkersStayUpAfterStep)
            {
                // Kept up for a pass that no longer comes.
                physics.WorkersStayUpAfterStep = false;
                UpdatePass.End();
            }
            WalkUpdates(updates);
            return;
        }
        // From the next step on the workers stay up from the walk after the step to this pass
        // (and on to the animators' pass, which parks them): woken here, they would come too
        // late for the first stage.
        physics.WorkersStayUpAfterStep = true;
        updatePass ??= new UpdatePass(this);
        UpdatePass.Begin();
        serialUpdates.Compact();
        WalkUpdates(serialUpdates);
        try
        {
            updatePass.Run(physics, workerUpdates);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, physics);
        }
    }

    private int WorkerUpdateCount()
    {
        int n = 0;
        for (int s = 0; s < workerUpdates.Length; s++)
        {
            n += workerUpdates[s].Count;
        }
        return n;
    }

    private void WalkUpdates(CallbackList list)
    {
        int length = list.Length;
        for (int i = 0; i < length; i++)
        {
            // Crowds run to thousands of components, each a memory round trip.
            list.PrefetchAhead(i, CallbackPrefetchDistance);
            PrefetchUpdate(list, i + UpdatePrefetchDistance, length);
            var c = list[i];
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
                Log.Exception(ex, c);
            }
        }
    }

    private UpdatePass? updatePass;

    /// <summary>Stages of the frames' update passes run on the physics workers so far (for tests and overlays).</summary>
    public int UpdateStagesOnWorkers => updatePass is null ? 0 : updatePass.StagesOnWorkers;

    private void PrefetchUpdate(CallbackList list, int index, int length)
    {
        if (index >= length)
        {
            return;
        }
        var c = list[index];
        if (c is not null && c.prefetchesUpdate && c.live)
        {
            try
            {
                c.OnPrefetchUpdate();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, c);
            }
        }
    }
}
