using ArmyRunner.Engine;

namespace ZORV.KestroToolkit;

/// <summary>
/// Owns the player's record in memory: loads it on first use, builds a fresh one when there is
/// no usable file, and writes the whole record back on request.
/// <para>A file that does not parse is moved aside (kept, renamed with "corrupt" and the time)
/// before the fresh record is written. A file that exists but cannot be read is never written
/// over during the run: the game goes on with a fresh record in memory, and only
/// <see cref="ResetData"/>, the player's explicit wipe, writes again.</para>
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1715", Justification = "The toolkit's own type parameter name")]
public abstract class SavedDataController<DataType> : Component where DataType : class, new()
{
    /// <summary>Raised at the start of every save.</summary>
    public SceneEvent onStoredPlayerDataUpdated;

    /// <summary>The record file, relative to the persistent data folder.</summary>
    [Authored]
    private string dataPath = "";

    private DataType? savedData;

    /// <summary>The file on disk could not be read: it stays as it is for this run.</summary>
    private bool keepStoredFile;

    protected SavedDataController()
    {
        onStoredPlayerDataUpdated = new SceneEvent();
    }

    /// <summary>The authored sub-path of the record file.</summary>
    public string DataPath
    {
        get => dataPath;
        set => dataPath = value;
    }

    /// <summary>The record; the first read loads it. Writing replaces it in memory without saving.</summary>
    public DataType SavedData
    {
        get => savedData ??= LoadData();
        set => savedData = value;
    }

    /// <summary>Whether saves are held back because the stored file could not be read.</summary>
    public bool KeepsStoredFile => keepStoredFile;

    /// <summary>Loads the record from the file, or builds, stores and saves a fresh one.</summary>
    public DataType LoadData()
    {
        var status = PersitantDataUtils.TryLoadData(dataPath, out DataType? record);
        if (status == RecordReadStatus.Loaded && record is not null)
        {
            keepStoredFile = false;
            return record;
        }
        record = GetInitialData();
        savedData = record;
        keepStoredFile = status == RecordReadStatus.Unreadable;
        SaveData();
        return record;
    }

    /// <summary>A new record from the parameterless constructor, passed through <see cref="FillInitialData"/>.</summary>
    public DataType GetInitialData()
    {
        var data = new DataType();
        FillInitialData(data);
        return data;
    }

    /// <summary>Fills a freshly constructed record with starting values.</summary>
    public abstract void FillInitialData(DataType initialData);

    /// <summary>Raises <see cref="onStoredPlayerDataUpdated"/>, then writes the record to the file.</summary>
    public void SaveData()
    {
        // A listener that throws is logged by the event; the save goes on.
        onStoredPlayerDataUpdated.Invoke();
        var data = SavedData;
        if (keepStoredFile)
        {
            Log.Warning("Saved record kept in memory only: " + PersitantDataUtils.GetFullPersitantPath(dataPath)
                + " could not be read and is left untouched");
            return;
        }
        PersitantDataUtils.SaveData(dataPath, data);
    }

    /// <summary>Replaces the record by a fresh one and saves it (also over a file that could not be read).</summary>
    public void ResetData()
    {
        keepStoredFile = false;
        SavedData = GetInitialData();
        SaveData();
    }
}
