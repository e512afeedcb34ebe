using ArmyRunner.Engine;

/// <summary>Authoring helper: refills a cache with exactly <see cref="forceCount"/> slots read from its source.</summary>
public sealed class PositionsForceCount : Component
{
    public int forceCount = 10;
    public CachedPositionsDef? source;

    /// <summary>Empties the cache, then reads slots 0 … forceCount − 1 into it.</summary>
    public void Apply()
    {
        if (source == null)
        {
            Log.Error("PositionsForceCount has no source cache: nothing to fill", this);
            return;
        }
        source.ResetCache(0);
        for (int i = 0; i < forceCount; i++)
        {
            source.GetLocalPositionIndex(i);
        }
    }
}
