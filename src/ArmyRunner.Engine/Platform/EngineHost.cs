namespace ArmyRunner.Engine;

/// <summary>
/// What every host of an engine is: it makes and owns one <see cref="EngineRuntime"/> (its own
/// systems declared after the engine's, see <see cref="EngineRuntime(IReadOnlyList{EngineSystem})"/>),
/// exposes it, and runs a session of frames with <see cref="Run"/>. The headless host and the
/// window host share this shape, so the game, the benches and the tests start and run a match
/// the same way whichever host is under them. A host lives as long as its session.
/// </summary>
public abstract class EngineHost
{
    /// <param name="seed">Seeds the engine's global random generator (null: unseeded).</param>
    /// <param name="hostSystems">The host's own systems (drawing), called after the engine's, in this order.</param>
    protected EngineHost(int? seed, IReadOnlyList<EngineSystem>? hostSystems = null)
    {
        Runtime = new EngineRuntime(hostSystems ?? Array.Empty<EngineSystem>());
        if (seed is { } s)
        {
            Runtime.Random.Seed(s);
        }
    }

    /// <summary>The engine this host runs, for its whole life.</summary>
    public EngineRuntime Runtime { get; }

    public Scene Scene => Runtime.Scene;

    public EngineLog Log => Runtime.Log;

    /// <summary>
    /// Makes the frame's touches and keys come from a script (the autoplay player's hands)
    /// instead of the host's own input, and returns that script.
    /// </summary>
    public abstract ScriptedInput UseScriptedInput();

    /// <summary>
    /// Runs frames until <paramref name="frames"/> have run (0 or less: until the game quits or
    /// the window closes), then shuts the engine down. Returns the process exit code: 0 on a
    /// clean stop, non-zero (with the reason on standard error) when the host could not start.
    /// </summary>
    public abstract int Run(int frames);
}
