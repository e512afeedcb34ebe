/// <summary>Soldier stock tuning.</summary>
[Serializable]
public sealed class StockDef
{
    /// <summary>Soldiers in stock when the stock is set up.</summary>
    public int initCount;

    /// <summary>Ceiling that regeneration never goes above.</summary>
    public int maxCount;

    /// <summary>Minimum seconds between two regeneration ticks.</summary>
    public float incDelay;

    /// <summary>Soldiers added per regeneration tick.</summary>
    public int incCount;
}
