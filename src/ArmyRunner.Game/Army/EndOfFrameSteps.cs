using System.Collections;
using ArmyRunner.Engine;

/// <summary>
/// Resumes many small waits at the end of every frame from one engine routine, without an
/// iterator or a routine per wait: a soldier's pending strike registers here instead of
/// starting a routine of its own, so a crowd fighting allocates nothing per attack.
/// Steps run in the order they were added; a step added while steps run waits for the next frame.
/// </summary>
public sealed class EndOfFrameSteps
{
    private readonly List<IEndOfFrameStep> steps = new(256);
    private readonly List<IEndOfFrameStep> added = new(64);
    private Routine? pump;

    private EndOfFrameSteps()
    {
    }

    /// <summary>Pending steps (for tests and counters).</summary>
    public int Count => steps.Count + added.Count;

    /// <summary>The steps of <paramref name="runtime"/>, created on first use.</summary>
    public static EndOfFrameSteps Of(EngineRuntime runtime)
    {
        var instance = runtime.GetSingleton<EndOfFrameSteps>();
        if (instance is null)
        {
            instance = new EndOfFrameSteps();
            runtime.SetSingleton(instance);
        }
        if (instance.pump is not { IsRunning: true })
        {
            instance.pump = runtime.Routines.Start(null, instance.Pump());
        }
        return instance;
    }

    /// <summary>Resumes <paramref name="step"/> at the end of this frame and every frame after until it returns false.</summary>
    public void Add(IEndOfFrameStep step) => added.Add(step);

    private IEnumerator Pump()
    {
        while (true)
        {
            yield return Wait.EndOfFrame;
            RunSteps();
        }
    }

    private void RunSteps()
    {
        steps.AddRange(added);
        added.Clear();
        int kept = 0;
        for (int i = 0; i < steps.Count; i++)
        {
            var step = steps[i];
            bool more;
            try
            {
                more = step.EndOfFrameStep();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, step);
                more = false;
            }
            if (more)
            {
                steps[kept++] = step;
            }
        }
        steps.RemoveRange(kept, steps.Count - kept);
    }
}
