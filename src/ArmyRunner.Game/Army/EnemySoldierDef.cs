/// <summary>Enemy soldier template and settings (read by content and tools, not by the match).</summary>
[Serializable]
public sealed class EnemySoldierDef
{
    public EnemySoldier? prefab;
    public SoldierDef soldierDef = new();
}
