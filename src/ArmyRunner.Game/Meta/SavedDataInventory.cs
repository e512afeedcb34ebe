using ZORV.KestroToolkit.Inventory;

/// <summary>The saved record's counters: coins, best score, level index.</summary>
public class SavedDataInventory : Inventory<SavedDataTUType>
{
}
