/// <summary>A weighted template of a placed group.</summary>
[Serializable]
public sealed class PoolEntryDescription
{
    public string template = "";
    public int weight = 1;
}
