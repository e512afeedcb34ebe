/// <summary>The player's saved record: progression counters and the two settings.</summary>
public class SavedData
{
    public SavedDataInventory inventory = new();
    public bool vibrationEnabled = true;
    public bool audioEnabled = true;
}
