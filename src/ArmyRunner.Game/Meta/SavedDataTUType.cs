using ZORV.KestroToolkit.Inventory;

/// <summary>A key of the saved record's inventory, with the three keys the game uses.</summary>
public class SavedDataTUType : TUTypeStrId<SavedDataTUCategory>
{
    /// <summary>The coin balance.</summary>
    public static readonly SavedDataTUType CURRENCY = new(SavedDataTUCategory.CURRENCY);

    /// <summary>The best score ever registered.</summary>
    public static readonly SavedDataTUType BEST_SCORE_DEFAULT = new(SavedDataTUCategory.BEST_SCORE_DEFAULT);

    /// <summary>Zero-based index of the level to play next (also the number of levels cleared).</summary>
    public static readonly SavedDataTUType LEVEL_IDX = new(SavedDataTUCategory.PLAYER_LEVEL);

    public SavedDataTUType(SavedDataTUCategory category, string id = "")
        : base(category, id)
    {
    }

    /// <summary>For the JSON serialiser.</summary>
    private SavedDataTUType()
    {
    }
}
