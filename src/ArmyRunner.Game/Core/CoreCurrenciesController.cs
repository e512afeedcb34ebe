/*
 * Keeps the match's running total and announces each change through events. MultiplyCurrencies
 * adds its bonus through WinCurrency, so win listeners hear of it too, and Reset allows it again.
 */
using ArmyRunner.Engine;

/// <summary>Currencies won during the match, with a one-time multiplier.</summary>
public sealed class CoreCurrenciesController
{
    public CoreCurrenciesDef Def { get; set; } = new();

    public int CurrenciesWon { get; set; }

    public bool CurrenciesMultiplied { get; set; }

    public event Action<int, Transform?>? onWinCurrencies;

    public event Action? onMultiplyCurrencies;

    public void Setup(CoreCurrenciesDef def) => Def = def;

    public void Reset()
    {
        CurrenciesMultiplied = false;
        CurrenciesWon = 0;
    }

    public void WinCurrency(int count, Transform? from)
    {
        CurrenciesWon += count;
        onWinCurrencies?.Invoke(count, from);
    }

    public void MultiplyCurrencies(Transform? from)
    {
        if (CurrenciesMultiplied)
        {
            return;
        }
        // Adds only the difference: with 40 won and a multiplier of 3, (3 - 1) * 40 = 80 more
        // makes 120.
        WinCurrency((Def.currencyMultiplier - 1) * CurrenciesWon, from);
        CurrenciesMultiplied = true;
        onMultiplyCurrencies?.Invoke();
    }
}
