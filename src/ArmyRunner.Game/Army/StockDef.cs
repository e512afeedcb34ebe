using ArmyRunner.Engine;

/// <summary>Soldier stock tuning.</summary>
[Serializable]
public sealed class StockDef
{
    /// <summary>Soldiers in stock when the stock is set up.</summary>
    [ValidRange(0, 1000)]
    public int initCount;

    /// <summary>Ceiling that regeneration never goes above.</summary>
    [ValidRange(1, 1000)]
    public int maxCount;

    /// <summary>Minimum seconds between two regeneration ticks.</summary>
    [ValidRange(0.01, 60)]
    public float incDelay;

    /// <summary>Soldiers added per regeneration tick.</summary>
    [ValidRange(0, 100)]
    public int incCount;
}
