namespace ArmyRunner.Engine;

/// <summary>
/// Figures and text for the developer overlay of one engine. Subsystems fill what they know
/// (a negative figure means "not reported"); the game adds text lines through <see cref="DebugLines"/>.
/// </summary>
public sealed class EngineStats
{
    /// <summary>Milliseconds the physics steps of the last frame took, or -1.</summary>
    public double PhysicsMilliseconds { get; set; } = -1;

    /// <summary>Physics steps run in the last frame, or -1.</summary>
    public int PhysicsSteps { get; set; } = -1;

    /// <summary>Milliseconds the last frame's per-frame callbacks and frame routines took, or -1.</summary>
    public double UpdateMilliseconds { get; set; } = -1;

    /// <summary>Milliseconds the last frame's late callbacks (animators among them) took, or -1.</summary>
    public double LateUpdateMilliseconds { get; set; } = -1;

    /// <summary>Rigid bodies in the physics world, or -1.</summary>
    public int PhysicsBodies { get; set; } = -1;

    /// <summary>Asked for the game's own lines (match state, level, seed) each time the overlay refreshes.</summary>
    public event Action<List<string>>? DebugLines;

    /// <summary>Appends the game's lines; a failing listener is logged and skipped.</summary>
    public void CollectDebugLines(List<string> lines, EngineLog? log)
    {
        ArgumentNullException.ThrowIfNull(lines);
        var handlers = DebugLines;
        if (handlers is null)
        {
            return;
        }
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action<List<string>>)handler)(lines);
            }
            catch (Exception ex)
            {
                log?.Exception(ex, this);
            }
        }
    }

    /// <summary>The stats of an engine (created on first use).</summary>
    public static EngineStats Of(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var stats = runtime.GetSingleton<EngineStats>();
        if (stats is null)
        {
            stats = new EngineStats();
            runtime.SetSingleton(stats);
        }
        return stats;
    }
}
