using ZORV.KestroToolkit.Inventory;

/// <summary>A count of one key of the saved record.</summary>
public class SavedDataTU : TransactionUnit<SavedDataTUType>
{
    public SavedDataTU(SavedDataTUCategory cat, string id, int count)
        : base(new SavedDataTUType(cat, id), count)
    {
    }

    public SavedDataTU(SavedDataTUType type, int count)
        : base(type, count)
    {
    }

    /// <summary>For the JSON serialiser.</summary>
    private SavedDataTU()
        : base(new SavedDataTUType(SavedDataTUCategory.CURRENCY), 0)
    {
    }
}
