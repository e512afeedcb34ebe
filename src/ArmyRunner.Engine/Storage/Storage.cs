using System.Globalization;
using System.Text;

namespace ArmyRunner.Engine;

/// <summary>
/// The persistent storage of one engine: the data folder (the platform's per-user folder, or the
/// one the host sets with <see cref="SetDataFolderOverride"/>), atomic whole-file writes, stored
/// records in JSON, the key-value preferences and the built-in resources.
/// <para>A write never leaves a torn file: the text goes to a temporary file in the same folder,
/// which is flushed to the device and then renamed over the old file. A file that does not
/// parse is moved aside (its name then holds "corrupt" and the time) before anything replaces
/// it; a file that cannot be read at all is reported and left alone.</para>
/// </summary>
public sealed class Storage
{
    public const string PreferencesFileName = "prefs.json";
    public const string TemporarySuffix = ".tmp";

    private static readonly UTF8Encoding Utf8NoMark = new(encoderShouldEmitUTF8Identifier: false);

    private readonly EngineLog log;
    private string? dataFolderOverride;
    private string? dataFolder;
    private Preferences? preferences;

    internal Storage(EngineLog log)
    {
        this.log = log;
        Resources = new BuiltInResources(log);
    }

    /// <summary>The file operations everything here goes through (tests put failing ones in).</summary>
    public IFileOperations Files { get; set; } = PhysicalFileOperations.Instance;

    /// <summary>Text resources shipped inside the registered assemblies.</summary>
    public BuiltInResources Resources { get; }

    /// <summary>The key-value preferences, read from the data folder on first use.</summary>
    public Preferences Preferences => preferences ??= new Preferences(this, log);

    public string? DataFolderOverride => dataFolderOverride;

    /// <summary>
    /// The data folder, created on first use. A folder that cannot be created is logged; the
    /// reads and writes under it then fail and are logged in their turn.
    /// </summary>
    public string DataFolder
    {
        get
        {
            if (dataFolder is null)
            {
                string folder = dataFolderOverride ?? PersistentDataFolder.Default();
                try
                {
                    Files.CreateDirectory(folder);
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
                {
                    log.Exception(ex, this);
                    log.Error("Could not create the persistent data folder " + folder);
                }
                dataFolder = folder;
            }
            return dataFolder;
        }
    }

    /// <summary>
    /// Uses <paramref name="folder"/> (made absolute) instead of the platform's folder; null or
    /// empty goes back to the platform's. Preferences already read are read again from the new folder.
    /// </summary>
    public void SetDataFolderOverride(string? folder)
    {
        dataFolderOverride = string.IsNullOrWhiteSpace(folder) ? null : Path.GetFullPath(folder);
        dataFolder = null;
        preferences = null;
    }

    /// <summary>
    /// For the host before anything starts: makes sure the data folder exists and is a folder.
    /// On failure <paramref name="problem"/> says why in one line (nothing is logged), and the
    /// host should stop rather than play a game whose progress cannot be kept.
    /// </summary>
    public bool TryPrepareDataFolder(out string problem)
    {
        string folder = dataFolderOverride ?? PersistentDataFolder.Default();
        if (Files.FileExists(folder))
        {
            problem = $"the data folder {folder} is a file, not a folder";
            return false;
        }
        try
        {
            Files.CreateDirectory(folder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = $"the data folder {folder} cannot be created: {ex.Message}";
            return false;
        }
        dataFolder = folder;
        problem = "";
        return true;
    }

    /// <summary>The data folder, "/", then <paramref name="subPath"/>.</summary>
    public string GetFullPath(string subPath) => DataFolder + "/" + subPath;

    /// <summary>For the host at start-up: says in the log where the player's files are.</summary>
    public void LogDataFolder() => log.Info("Persistent data folder: " + DataFolder);

    /// <summary>
    /// Reads a whole text file. <see cref="RecordReadStatus.Loaded"/> with the text, or
    /// <see cref="RecordReadStatus.Missing"/>, or <see cref="RecordReadStatus.Unreadable"/> (logged).
    /// </summary>
    public RecordReadStatus TryReadText(string path, out string text)
    {
        text = "";
        try
        {
            if (!Files.FileExists(path))
            {
                return RecordReadStatus.Missing;
            }
            text = Files.ReadAllText(path);
            return RecordReadStatus.Loaded;
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            return RecordReadStatus.Missing;
        }
        catch (Exception ex)
        {
            log.Exception(ex, this);
            log.Error("Could not read " + path + ": it is left untouched and will not be written over");
            return RecordReadStatus.Unreadable;
        }
    }

    /// <summary>
    /// Reads a record stored as JSON. A file that does not parse is logged and moved aside
    /// (<see cref="RecordReadStatus.Corrupt"/>); if it cannot be moved either, it counts as
    /// <see cref="RecordReadStatus.Unreadable"/> so that nobody writes over it.
    /// </summary>
    public RecordReadStatus TryReadRecord<T>(string path, out T? record) where T : class
    {
        record = null;
        var status = TryReadText(path, out string text);
        if (status != RecordReadStatus.Loaded)
        {
            return status;
        }
        try
        {
            record = JsonRecordSerializer.Deserialize<T>(text);
            return RecordReadStatus.Loaded;
        }
        catch (Exception ex)
        {
            log.Exception(ex, this);
        }
        try
        {
            string aside = MoveAside(path, "corrupt");
            log.Warning("The unreadable file " + path + " was moved aside to " + aside);
            return RecordReadStatus.Corrupt;
        }
        catch (Exception ex)
        {
            log.Exception(ex, this);
            log.Error("Could not move the unreadable file " + path + " aside: it is left untouched and will not be written over");
            return RecordReadStatus.Unreadable;
        }
    }

    /// <summary>Writes a record as compact JSON, atomically. False (and logged) when it could not be written.</summary>
    public bool TryWriteRecord(string path, object record)
    {
        try
        {
            WriteTextAtomic(path, JsonRecordSerializer.Serialize(record));
            return true;
        }
        catch (Exception ex)
        {
            log.Exception(ex, this);
            return false;
        }
    }

    /// <summary>
    /// Replaces the file's content with <paramref name="text"/> (UTF-8): written to a temporary
    /// file beside it, flushed to the device, renamed over it. On any failure the old file is
    /// as it was, the temporary file is removed (when it can be) and the exception goes to the caller.
    /// </summary>
    public void WriteTextAtomic(string path, string text)
    {
        string? folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder))
        {
            Files.CreateDirectory(folder);
        }
        string temporary = path + TemporarySuffix;
        bool replaced = false;
        try
        {
            using (var stream = Files.CreateForWriting(temporary))
            {
                stream.Write(Utf8NoMark.GetBytes(text));
                Files.Flush(stream);
            }
            Files.Replace(temporary, path);
            replaced = true;
        }
        finally
        {
            if (!replaced)
            {
                TryDelete(temporary);
            }
        }
    }

    /// <summary>
    /// Renames a file beside itself so it is kept but no longer used: "savedata.json" becomes
    /// "savedata.corrupt-20260101T120000Z.json" (label "corrupt"), with a counter if that name is
    /// taken. Returns the new path; throws when the file cannot be renamed.
    /// </summary>
    public string MoveAside(string path, string label)
    {
        string folder = Path.GetDirectoryName(path) ?? "";
        string stem = Path.GetFileNameWithoutExtension(path);
        string extension = Path.GetExtension(path);
        string stamp = HostClock.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string candidate = Path.Combine(folder, $"{stem}.{label}-{stamp}{extension}");
        for (int n = 2; Files.FileExists(candidate); n++)
        {
            candidate = Path.Combine(folder, $"{stem}.{label}-{stamp}-{n.ToString(CultureInfo.InvariantCulture)}{extension}");
        }
        Files.Move(path, candidate);
        return candidate;
    }

    /// <summary>Deletes the file when it exists. False (and logged) when it exists and could not be deleted.</summary>
    public bool DeleteFile(string path)
    {
        try
        {
            if (Files.FileExists(path))
            {
                Files.Delete(path);
            }
            return true;
        }
        catch (Exception ex)
        {
            log.Exception(ex, this);
            return false;
        }
    }

    private void TryDelete(string path)
    {
        try
        {
            if (Files.FileExists(path))
            {
                Files.Delete(path);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A leftover temporary file is harmless: the next write truncates it.
        }
    }

    public override string ToString() => "Storage";
}
