using ArmyRunner.Engine;

/// <summary>Currency settings of the match.</summary>
[Serializable]
public sealed class CoreCurrenciesDef
{
    [ValidRange(0, 1000)]
    public int currencyMultiplier;
}
