using ZORV.KestroToolkit;

/// <summary>The game's record store; a fresh record is exactly what the SavedData constructor builds.</summary>
public class SavedDataController : SavedDataController<SavedData>
{
    /// <summary>The record file name; it stays the same across versions.</summary>
    public const string DefaultDataPath = "savedata.json";

    public SavedDataController()
    {
        DataPath = DefaultDataPath;
    }

    public override void FillInitialData(SavedData initialData)
    {
    }
}
