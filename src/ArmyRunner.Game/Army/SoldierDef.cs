using ArmyRunner.Engine;

/// <summary>How a soldier runs and strikes.</summary>
[Serializable]
public sealed class SoldierDef
{
    /// <summary>Running speed toward the target, units per second.</summary>
    [ValidRange(0, 50)]
    public float moveSpeed;

    /// <summary>Seconds from the start of an attack to the strike.</summary>
    [ValidRange(0.01, 10)]
    public float damageDelay;
}
