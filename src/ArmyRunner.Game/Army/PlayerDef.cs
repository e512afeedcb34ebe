using ArmyRunner.Engine;

/// <summary>Leader settings: walking, soldier spawning, the stock and the soldier template.</summary>
[Serializable]
public sealed class PlayerDef
{
    public Player? prefab;

    /// <summary>Cruising speed when the leader's finder has no target, units per second.</summary>
    [ValidRange(0.1, 50)]
    public float moveSpeed;

    /// <summary>Speed while the leader's finder holds a target.</summary>
    [ValidRange(0, 50)]
    public float moveSpeedWithTargetNear;

    /// <summary>Rate at which the speed rises toward the wanted speed, units per second squared.</summary>
    [ValidRange(0.01, 1000)]
    public float moveAccel;

    /// <summary>Rate at which the speed falls toward a lower wanted speed.</summary>
    [ValidRange(0.01, 1000)]
    public float moveDecel;

    /// <summary>Minimum seconds between two soldier spawns.</summary>
    [ValidRange(0, 10)]
    public float spawnSoldierDelay;

    /// <summary>Minimum distance between two spawn points.</summary>
    [ValidRange(0, 10)]
    public float spawnSoldierMinDist;

    public StockDef stockDef = new();
    public PlayerSoldierDef soldiers = new();
}
