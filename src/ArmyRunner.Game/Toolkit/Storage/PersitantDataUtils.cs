using ArmyRunner.Engine;

namespace ZORV.KestroToolkit;

/// <summary>Whole-file records under the persistent data folder of the running engine, in JSON.</summary>
public static class PersitantDataUtils
{
    /// <summary>The persistent data folder + "/" + <paramref name="subPath"/>.</summary>
    public static string GetFullPersitantPath(string subPath) => Store.GetFullPath(subPath);

    /// <summary>True and the parsed record when the file exists and parses; false and null otherwise.</summary>
    public static bool LoadData<T>(string subPath, out T? obj) where T : class
        => TryLoadData(subPath, out obj) == RecordReadStatus.Loaded;

    /// <summary>
    /// Like <see cref="LoadData{T}"/>, and tells why nothing was loaded: no file yet, a file that
    /// did not parse (logged and moved aside, so a fresh record may replace it), or a file that
    /// could not be read (logged; it must not be written over).
    /// </summary>
    public static RecordReadStatus TryLoadData<T>(string subPath, out T? obj) where T : class
    {
        obj = null;
        if (string.IsNullOrEmpty(subPath))
        {
            Log.Error("PersitantDataUtils.LoadData: no sub-path given, nothing read");
            return RecordReadStatus.Unreadable;
        }
        string path = GetFullPersitantPath(subPath);
        Log.Info("Loading " + path);
        return Store.TryReadRecord(path, out obj);
    }

    /// <summary>
    /// Writes <paramref name="obj"/> as compact JSON, replacing the file atomically. A failure is
    /// logged and leaves the previous file as it was.
    /// </summary>
    public static void SaveData<T>(string subPath, T obj) where T : class
    {
        if (string.IsNullOrEmpty(subPath))
        {
            Log.Error("PersitantDataUtils.SaveData: no sub-path given, nothing written");
            return;
        }
        Store.TryWriteRecord(GetFullPersitantPath(subPath), obj);
    }

    /// <summary>Deletes the file when it exists.</summary>
    public static void RemoveData(string subPath)
    {
        if (!string.IsNullOrEmpty(subPath))
        {
            Store.DeleteFile(GetFullPersitantPath(subPath));
        }
    }

    private static Storage Store => EngineRuntime.Current.Storage;
}
