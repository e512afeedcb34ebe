namespace ZORV.KestroToolkit.Inventory;

/// <summary>A key and a count: a reward to add or a cost to pay.</summary>
public class TransactionUnit<TUType>
{
    public TUType type;
    public long count;

    public TransactionUnit(TUType type, long count)
    {
        this.type = type;
        this.count = count;
    }

    /// <summary>For the JSON serialiser.</summary>
    protected TransactionUnit()
        : this(default!, 0)
    {
    }
}
