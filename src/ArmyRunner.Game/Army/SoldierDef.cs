/// <summary>How a soldier runs and strikes.</summary>
[Serializable]
public sealed class SoldierDef
{
    /// <summary>Running speed toward the target, units per second.</summary>
    public float moveSpeed;

    /// <summary>Seconds from the start of an attack to the strike.</summary>
    public float damageDelay;
}
