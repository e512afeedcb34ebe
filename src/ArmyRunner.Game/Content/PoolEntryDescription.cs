using ArmyRunner.Engine;

/// <summary>A weighted template of a placed group.</summary>
[Serializable]
public sealed class PoolEntryDescription
{
    public string template = "";
    [ValidRange(1, 10000)]
    public int weight = 1;
}
