using ArmyRunner.Engine;
using ZORV.KestroToolkit.UI;

/// <summary>
/// The HUD's soldier stock: how many soldiers are left to place and a bar of the stock against
/// its maximum, following spending and regeneration. Bound to the leader's stock at each show
/// of the HUD (a revived leader brings a new one). Lives with the HUD.
/// </summary>
public sealed class UIStock : Component
{
    public UIIncrementableCounter? stockCounter;
    public UIIncrementableGauge? gauge;

    private ArmyStock? stock;

    public ArmyStock? Stock => stock;

    public void Setup(ArmyStock stock)
    {
        ArgumentNullException.ThrowIfNull(stock);
        this.stock = stock;
        if (stockCounter != null)
        {
            stockCounter.Init(stock.CurrentCount);
        }
        if (gauge != null)
        {
            gauge.QuickResetToLevel(0, Fraction(stock));
        }
    }

    protected override void OnUpdate()
    {
        var s = stock;
        if (s == null)
        {
            return;
        }
        if (stockCounter != null)
        {
            stockCounter.SetTargetValue(s.CurrentCount);
        }
        if (gauge != null)
        {
            gauge.SetTargetValue(Fraction(s), 0);
        }
    }

    private static float Fraction(ArmyStock stock)
    {
        int max = stock.def != null ? stock.def.maxCount : 0;
        return max > 0 ? stock.CurrentCount / (float)max : 0f;
    }
}
