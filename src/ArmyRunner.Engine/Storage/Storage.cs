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
/// it; a file that parses but loses, renames or coerces anything on the way in is first copied
/// aside byte for byte ("damaged"); a file that cannot be read at all (or is no regular file) is
/// reported and left alone; a file past <see cref="MaxFileBytes"/> is moved aside unread.</para>
/// <para>A failed write is logged once with its reason, later ones are counted
/// (<see cref="FailedWrites"/>), so a full disk does not fill the log with one report per save.</para>
/// </summary>
public sealed class Storage : IDisposable
{
    public const string PreferencesFileName = "prefs.json";
    public const string TemporarySuffix = ".tmp";

    /// <summary>The file that marks the data folder as in use by one running game.</summary>
    public const string LockFileName = "armyrunner.lock";

    /// <summary>The default cap on a stored file's size: real ones are a few hundred bytes.</summary>
    public const long DefaultMaxFileBytes = 4L * 1024 * 1024;

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private static readonly UTF8Encoding Utf8NoMark = new(encoderShouldEmitUTF8Identifier: false);

    private readonly EngineLog log;
    private string? dataFolderOverride;
    private string? dataFolder;
    private Preferences? preferences;
    private FileStream? folderLock;
    private int pendingFailures;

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

    /// <summary>Stored files larger than this are refused unread.</summary>
    public long MaxFileBytes { get; set; } = DefaultMaxFileBytes;

    /// <summary>Writes that failed during this run (the first one is logged with its reason).</summary>
    public int FailedWrites { get; private set; }

    /// <summary>Why the first failed write of the run failed; null when none failed.</summary>
    public string? FirstWriteFailure { get; private set; }

    /// <summary>Whether this storage holds the data folder's lock (<see cref="TryLockDataFolder"/>).</summary>
    public bool HoldsDataFolderLock => folderLock is not null;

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
    /// Takes the data folder for this process, so that a second game on the same folder cannot
    /// write over this one's saves. False, with <paramref name="problem"/> saying why, when another
    /// process holds it (or the lock file cannot be made). The lock lasts until
    /// <see cref="ReleaseDataFolderLock"/> or the end of the process.
    /// </summary>
    public bool TryLockDataFolder(out string problem)
    {
        problem = "";
        if (folderLock is not null)
        {
            return true;
        }
        string path = GetFullPath(LockFileName);
        try
        {
            // FileShare.None is an exclusive advisory lock on POSIX, a sharing lock on Windows.
            folderLock = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = Directory.Exists(DataFolder) && ex is IOException && File.Exists(path)
                ? $"the data folder {DataFolder} is in use by another ArmyRunner (it holds {LockFileName})"
                : $"the data folder {DataFolder} cannot be used: {ex.Message}";
            return false;
        }
    }

    /// <summary>Lets the data folder go (the lock, when this engine holds it).</summary>
    public void Dispose() => ReleaseDataFolderLock();

    public void ReleaseDataFolderLock()
    {
        folderLock?.Dispose();
        folderLock = null;
    }

    /// <summary>
    /// Reads a whole text file. <see cref="RecordReadStatus.Loaded"/> with the text, or
    /// <see cref="RecordReadStatus.Missing"/>, or <see cref="RecordReadStatus.Unreadable"/> (logged:
    /// it could not be read, is no regular file, or is larger than <see cref="MaxFileBytes"/>).
    /// </summary>
    public RecordReadStatus TryReadText(string path, out string text)
    {
        text = "";
        var status = TryReadBytes(path, out byte[] bytes, out bool tooLarge);
        if (tooLarge)
        {
            log.Error($"{path} is larger than {MaxFileBytes} bytes: it was not read, is left untouched and will not be written over");
            return RecordReadStatus.Unreadable;
        }
        if (status == RecordReadStatus.Loaded)
        {
            text = Utf8NoMark.GetString(SkipByteOrderMark(bytes));
        }
        return status;
    }

    /// <summary>
    /// Reads a record stored as JSON. A file that does not parse (invalid UTF-8, a duplicate member,
    /// a number out of range, the wrong shape) is logged and moved aside
    /// (<see cref="RecordReadStatus.Corrupt"/>), and so is one past <see cref="MaxFileBytes"/>,
    /// unread. A file that parses but whose read dropped, renamed or coerced anything loads, after
    /// a byte-for-byte copy of it is kept aside ("damaged") and a warning says what changed. When
    /// the file cannot be read, moved or copied, it counts as <see cref="RecordReadStatus.Unreadable"/>
    /// so that nobody writes over it.
    /// </summary>
    public RecordReadStatus TryReadRecord<T>(string path, out T? record) where T : class
    {
        record = null;
        var status = TryReadBytes(path, out byte[] bytes, out bool tooLarge);
        if (tooLarge)
        {
            log.Error($"{path} is larger than {MaxFileBytes} bytes: it is not read");
            return MoveAsideOrKeep(path, "toolarge");
        }
        if (status != RecordReadStatus.Loaded)
        {
            return status;
        }
        var options = new JsonReadOptions { NoteMissingMembers = true };
        try
        {
            string text = StrictUtf8.GetString(SkipByteOrderMark(bytes));
            record = JsonRecordSerializer.Deserialize<T>(text, options);
        }
        catch (Exception ex)
        {
            log.Exception(ex, this);
            log.Error($"{path} does not hold a valid {typeof(T).Name}");
            record = null;
            return MoveAsideOrKeep(path, "corrupt");
        }
        if (options.Notes.Count == 0)
        {
            return RecordReadStatus.Loaded;
        }
        try
        {
            string kept = CopyAside(path, bytes, "damaged");
            log.Warning($"{path} loaded with {options.Notes.Count} change(s): {Describe(options.Notes)}; the file as it was is kept at {kept}");
            return RecordReadStatus.Loaded;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            record = null;
            log.Error($"{path} loaded with changes ({Describe(options.Notes)}) but no copy of it could be kept ({ex.Message}): it is left untouched and will not be written over");
            return RecordReadStatus.Unreadable;
        }
    }

    /// <summary>
    /// Writes a record as compact JSON, atomically. False when it could not be written: the first
    /// failure of the run is logged with its reason, later ones are only counted in
    /// <see cref="FailedWrites"/>; the first success after failures says how many there were.
    /// </summary>
    public bool TryWriteRecord(string path, object record)
    {
        string text;
        try
        {
            text = JsonRecordSerializer.Serialize(record);
        }
        catch (Exception ex) when (ex is InvalidOperationException or ArgumentException)
        {
            log.Exception(ex, this);
            return false;
        }
        try
        {
            WriteTextAtomic(path, text);
        }
        catch (Exception ex)
        {
            // Whatever the disk or the platform throws, a save never takes the game down.
            FailedWrites++;
            if (FailedWrites == 1)
            {
                FirstWriteFailure = ex.Message;
                log.Exception(ex, this);
                log.Error($"Could not save {path}: {ex.Message}; the last saved copy stays as it was, and later failures are only counted");
            }
            pendingFailures++;
            return false;
        }
        if (pendingFailures > 0)
        {
            log.Warning($"Saving works again: {pendingFailures} save(s) had failed before this one");
            pendingFailures = 0;
        }
        return true;
    }

    private RecordReadStatus TryReadBytes(string path, out byte[] bytes, out bool tooLarge)
    {
        bytes = [];
        tooLarge = false;
        try
        {
            switch (Files.Inspect(path))
            {
                case StoredFileKind.Missing:
                    return RecordReadStatus.Missing;
                case StoredFileKind.NotRegular:
                    log.Error($"{path} is not a regular file (a folder, a FIFO or a device, or a link to one): it is not read, and will not be written over");
                    return RecordReadStatus.Unreadable;
            }
            bytes = Files.ReadAllBytes(path, MaxFileBytes);
            return RecordReadStatus.Loaded;
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            return RecordReadStatus.Missing;
        }
        catch (IOException) when (IsTooLarge(path))
        {
            tooLarge = true;
            return RecordReadStatus.Unreadable;
        }
        catch (Exception ex)
        {
            log.Exception(ex, this);
            log.Error($"Could not read {path}: it is left untouched and will not be written over");
            return RecordReadStatus.Unreadable;
        }
    }

    private bool IsTooLarge(string path)
    {
        try
        {
            return new FileInfo(path).Length > MaxFileBytes;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private RecordReadStatus MoveAsideOrKeep(string path, string label)
    {
        try
        {
            string aside = MoveAside(path, label);
            log.Warning("The unreadable file " + path + " was moved aside to " + aside);
            return RecordReadStatus.Corrupt;
        }
        catch (Exception ex)
        {
            log.Error("Could not move the unreadable file " + path + " aside (" + ex.Message + "): it is left untouched and will not be written over");
            return RecordReadStatus.Unreadable;
        }
    }

    /// <summary>Keeps a copy of the file's bytes beside it ("savedata.damaged-20260101T120000Z.json"), written atomically.</summary>
    private string CopyAside(string path, byte[] bytes, string label)
    {
        string candidate = AsideName(path, label);
        WriteBytesAtomic(candidate, bytes);
        return candidate;
    }

    private static string Describe(List<JsonReadNote> notes)
    {
        const int Shown = 4;
        var text = new StringBuilder();
        for (int i = 0; i < notes.Count && i < Shown; i++)
        {
            if (i > 0)
            {
                text.Append("; ");
            }
            text.Append(notes[i].ToString());
        }
        if (notes.Count > Shown)
        {
            text.Append("; and ").Append((notes.Count - Shown).ToString(CultureInfo.InvariantCulture)).Append(" more");
        }
        return text.ToString();
    }

    private static ReadOnlySpan<byte> SkipByteOrderMark(byte[] bytes)
        => bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? bytes.AsSpan(3) : bytes;

    /// <summary>
    /// Replaces the file's content with <paramref name="text"/> (UTF-8): written to a temporary
    /// file beside it, flushed to the device, renamed over it. On any failure the old file is
    /// as it was, the temporary file is removed (when it can be) and the exception goes to the caller.
    /// </summary>
    public void WriteTextAtomic(string path, string text) => WriteBytesAtomic(path, Utf8NoMark.GetBytes(text));

    /// <summary>
    /// Like <see cref="WriteTextAtomic"/> for bytes: a temporary file beside the target, written,
    /// flushed (a failed flush is a failure: the good file is not replaced), renamed over the
    /// target, then the folder flushed so that the rename itself survives a power cut.
    /// </summary>
    public void WriteBytesAtomic(string path, byte[] bytes)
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
                stream.Write(bytes);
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
        Files.FlushFolder(string.IsNullOrEmpty(folder) ? "." : folder);
    }

    /// <summary>
    /// Renames a file beside itself so it is kept but no longer used: "savedata.json" becomes
    /// "savedata.corrupt-20260101T120000Z.json" (label "corrupt"), with a counter if that name is
    /// taken. Returns the new path; throws when the file cannot be renamed.
    /// </summary>
    public string MoveAside(string path, string label)
    {
        string candidate = AsideName(path, label);
        Files.Move(path, candidate);
        return candidate;
    }

    /// <summary>A free name beside the file for a copy of it under <paramref name="label"/> and the time.</summary>
    private string AsideName(string path, string label)
    {
        string folder = Path.GetDirectoryName(path) ?? "";
        string stem = Path.GetFileNameWithoutExtension(path);
        string extension = Path.GetExtension(path);
        string stamp = HostClock.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string candidate = Path.Combine(folder, $"{stem}.{label}-{stamp}{extension}");
        for (int n = 2; Files.Inspect(candidate) != StoredFileKind.Missing; n++)
        {
            candidate = Path.Combine(folder, $"{stem}.{label}-{stamp}-{n.ToString(CultureInfo.InvariantCulture)}{extension}");
        }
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
