using ArmyRunner.Engine;
using ZORV.KestroToolkit;

/// <summary>The regenerating soldier stock of the leader.</summary>
public sealed class ArmyStock : CoreBehaviour
{
    public StockDef? def;

    private float lastAdd;

    public int CurrentCount { get; set; }

    /// <summary>Regeneration runs only while true (switched on when play starts).</summary>
    public bool Increment { get; set; }

    protected override void OnCreate()
    {
        if (def is not null)
        {
            CurrentCount = def.initCount;
        }
    }

    public void Setup(StockDef overrideDef)
    {
        def = overrideDef;
        CurrentCount = overrideDef.initCount;
    }

    public bool HasStock() => CurrentCount > 0;

    public bool Take()
    {
        if (CurrentCount <= 0)
        {
            return false;
        }
        CurrentCount--;
        return true;
    }

    protected override void OnUpdate()
    {
        if (!Increment || def is null)
        {
            return;
        }
        float now = GameTime.Now;
        if (now - lastAdd > def.incDelay)
        {
            // A tick is taken (and stamped) even when full, and cuts an over-full stock down.
            CurrentCount = Math.Min(CurrentCount + def.incCount, def.maxCount);
            lastAdd = now;
        }
    }
}
