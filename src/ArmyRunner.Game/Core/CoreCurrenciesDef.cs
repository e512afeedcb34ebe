/// <summary>Currency settings of the match.</summary>
[Serializable]
public sealed class CoreCurrenciesDef
{
    public int currencyMultiplier;
}
