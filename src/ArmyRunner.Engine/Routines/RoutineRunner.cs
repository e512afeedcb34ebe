namespace ArmyRunner.Engine;

/// <summary>
/// Resumes the routines of one engine: after the frame's updates for frame and time waits,
/// at the end of the frame for end-of-frame waits, then the end-of-frame steps. Iterator
/// routines stop with their component; steps decide for themselves when they are done.
/// </summary>
public sealed class RoutineRunner
{
    private readonly EngineRuntime runtime;
    private readonly List<Routine> active = new(256);
    private readonly List<Routine> endOfFrame = new(256);
    private readonly List<Routine> swap = new(256);
    private readonly List<IEndOfFrameStep> steps = new(256);
    private readonly List<IEndOfFrameStep> addedSteps = new(64);

    internal RoutineRunner(EngineRuntime runtime)
    {
        this.runtime = runtime;
    }

    /// <summary>Iterator routines waiting to resume.</summary>
    public int Count => active.Count + endOfFrame.Count;

    /// <summary>End-of-frame steps pending (started and not yet finished).</summary>
    public int StepCount => steps.Count + addedSteps.Count;

    public Routine Start(Component? owner, System.Collections.IEnumerator body)
    {
        var routine = new Routine(owner, body);
        Advance(routine);
        return routine;
    }

    /// <summary>
    /// Resumes <paramref name="step"/> at the end of this frame and of every frame after, until
    /// it returns false. Steps run in the order they were started; one started while steps run
    /// waits for the next frame. Allocates nothing once the step lists have grown to the
    /// number of steps pending at once.
    /// </summary>
    public void Start(IEndOfFrameStep step)
    {
        ArgumentNullException.ThrowIfNull(step);
        addedSteps.Add(step);
    }

    /// <summary>
    /// Gives the end-of-frame step lists room for <paramref name="count"/> steps pending at once
    /// (a crowd in which everyone may start one in the same frame), so that a frame with more
    /// pending steps than any before allocates nothing. Call it in a warm-up.
    /// </summary>
    public void ReserveSteps(int count)
    {
        steps.EnsureCapacity(count);
        addedSteps.EnsureCapacity(count);
    }

    public void StopAll(Component owner)
    {
        foreach (var r in active)
        {
            if (ReferenceEquals(r.owner, owner))
            {
                r.Stop();
            }
        }
        foreach (var r in endOfFrame)
        {
            if (ReferenceEquals(r.owner, owner))
            {
                r.Stop();
            }
        }
    }

    /// <summary>Resumes routines waiting for a frame, a time or a condition.</summary>
    internal void ResumeFrameRoutines()
    {
        swap.Clear();
        swap.AddRange(active);
        active.Clear();
        var clock = runtime.Clock;
        foreach (var r in swap)
        {
            if (!Alive(r))
            {
                continue;
            }
            // A routine always waits at least until the next frame.
            bool due = r.scheduledFrame < clock.FrameCount && r.kind switch
            {
                Routine.WaitKind.NextFrame => true,
                Routine.WaitKind.GameTime => clock.Time >= r.resumeAt,
                Routine.WaitKind.RealTime => clock.UnscaledTime >= r.resumeAt,
                Routine.WaitKind.Condition => Check(r),
                _ => true,
            };
            if (due)
            {
                Advance(r);
            }
            else
            {
                active.Add(r);
            }
        }
    }

    internal void ResumeEndOfFrameRoutines()
    {
        swap.Clear();
        swap.AddRange(endOfFrame);
        endOfFrame.Clear();
        foreach (var r in swap)
        {
            if (Alive(r))
            {
                Advance(r);
            }
        }
        RunSteps();
    }

    private void RunSteps()
    {
        if (addedSteps.Count > 0)
        {
            steps.AddRange(addedSteps);
            addedSteps.Clear();
        }
        int kept = 0;
        int count = steps.Count;
        for (int i = 0; i < count; i++)
        {
            // A crowd's pending strikes are each a few objects far apart in memory: ask for them
            // ahead (the kept steps are written behind the walk, never ahead of it).
            PrefetchSteps(i, count);
            var step = steps[i];
            bool more;
            try
            {
                more = step.EndOfFrameStep();
            }
            catch (Exception ex)
            {
                runtime.Log.Exception(ex, step);
                more = false;
            }
            if (more)
            {
                steps[kept++] = step;
            }
        }
        steps.RemoveRange(kept, count - kept);
    }

    private void PrefetchSteps(int i, int count)
    {
        if (i + 6 < count)
        {
            CachePrefetch.Object(steps[i + 6]);
        }
        if (i + 4 < count)
        {
            steps[i + 4].PrefetchStep(0);
        }
        if (i + 2 < count)
        {
            steps[i + 2].PrefetchStep(1);
        }
    }

    private bool Check(Routine r)
    {
        try
        {
            return r.condition!();
        }
        catch (Exception ex)
        {
            runtime.Log.Exception(ex, r.owner);
            r.Stop();
            return false;
        }
    }

    private static bool Alive(Routine r)
        => r.body is not null && (r.owner is null || r.owner.live);

    private void Advance(Routine r)
    {
        bool more;
        try
        {
            more = r.body!.MoveNext();
        }
        catch (Exception ex)
        {
            runtime.Log.Exception(ex, r.owner);
            more = false;
        }
        if (!more || r.body is null)
        {
            r.body = null;
            return;
        }
        var clock = runtime.Clock;
        r.scheduledFrame = clock.FrameCount;
        switch (r.body.Current)
        {
            case WaitSeconds s:
                r.kind = Routine.WaitKind.GameTime;
                r.resumeAt = clock.Time + s.Seconds;
                active.Add(r);
                break;
            case WaitRealSeconds s:
                r.kind = Routine.WaitKind.RealTime;
                r.resumeAt = clock.UnscaledTime + s.Seconds;
                active.Add(r);
                break;
            case WaitUntil u:
                r.kind = Routine.WaitKind.Condition;
                r.condition = u.Condition;
                active.Add(r);
                break;
            case Wait w when ReferenceEquals(w, Wait.EndOfFrame):
                r.kind = Routine.WaitKind.EndOfFrame;
                endOfFrame.Add(r);
                break;
            default:
                r.kind = Routine.WaitKind.NextFrame;
                active.Add(r);
                break;
        }
    }
}
