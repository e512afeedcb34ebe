using ArmyRunner.Engine;

/// <summary>
/// The count of soldiers placed in the current drag, one per engine, shared by every soldier's
/// <see cref="SpawnSound"/>: it says how far up the scale the next placement sounds.
/// </summary>
public sealed class SpawnChain
{
    private float lastTime = float.NegativeInfinity;
    private int step;

    private SpawnChain()
    {
    }

    public static SpawnChain Of(EngineRuntime runtime)
    {
        var chain = runtime.GetSingleton<SpawnChain>();
        if (chain is null)
        {
            chain = new SpawnChain();
            runtime.SetSingleton(chain);
        }
        return chain;
    }

    /// <summary>The scale step of a placement at <paramref name="time"/>: 0 after a pause, else one more than the last (wrapping).</summary>
    public int Next(float time)
    {
        step = time - lastTime > SpawnSound.ChainGap ? 0 : (step + 1) % SpawnSound.ChainLength;
        lastTime = time;
        return step;
    }
}
