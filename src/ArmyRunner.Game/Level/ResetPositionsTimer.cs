using ArmyRunner.Engine;

/// <summary>Periodically drops a cache's slots from an index on, so they are read fresh from its source.</summary>
public sealed class ResetPositionsTimer : Component
{
    [RuntimeState]
    public float nextUpdateTime;

    public float cooldown = 0.1f;
    public int startIndexToReset;
    public CachedPositionsDef? cachedPositions;

    protected override void OnUpdate()
    {
        float time = Runtime.Clock.Time;
        if (nextUpdateTime < time)
        {
            nextUpdateTime = time + cooldown;
            if (cachedPositions != null)
            {
                cachedPositions.ResetCache(startIndexToReset);
            }
        }
    }
}
