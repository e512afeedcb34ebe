using ZORV.KestroToolkit.Inventory;

/// <summary>A bundle of counts of the saved record.</summary>
public class SavedDataTUList : TransactionUnitList<SavedDataTU>
{
}
