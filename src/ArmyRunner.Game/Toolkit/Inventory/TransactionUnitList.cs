namespace ZORV.KestroToolkit.Inventory;

/// <summary>A list of transaction units (a bundle of rewards).</summary>
public class TransactionUnitList<T>
{
    public List<T> content = new();
}
