namespace ArmyRunner.Engine;

/// <summary>
/// When the engine spreads its own per-body and per-fighter work (the walk after each physics
/// step, the animators' pass after the frame's updates) over the physics library's worker
/// threads. The results are the same either way; only the time differs.
/// </summary>
public enum EngineWorkOnWorkers
{
    /// <summary>While the physics step itself runs on workers (the window's crowd); a step on one thread keeps one thread for everything.</summary>
    WhenStepThreaded,

    /// <summary>Always, whatever the step does (tests compare both ways on one thread's step).</summary>
    Always,

    /// <summary>Never: one thread walks everything.</summary>
    Never,
}
