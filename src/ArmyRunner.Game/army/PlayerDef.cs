/// <summary>Leader settings.</summary>
[Serializable]
public sealed class PlayerDef
{
    /// <summary>
    /// Null unless assigned, so code that makes a leader from it needs a check first.
    /// </summary>
    public Player? prefab;
    public float moveSpeed;
    public float moveSpeedWithTargetNear;
    public float moveAccel;
    public float moveDecel;
    public float spawnSoldierDelay;
    public float spawnSoldierMinDist;
}
