/*
 * Typed getters and setters go through TryGet and Set, which share one dictionary of entries
 * holding each value as text beside its kind. EnsureLoaded fills that dictionary from storage, and
 * Persist writes all of it back after a change. Persist relies on the flag that loading sets, so a
 * new method must call EnsureLoaded before it touches the entries or persists them.
 */
using System.Globalization;

namespace ArmyRunner.Engine;

/// <summary>
/// Key-value preferences (string, int and float values) kept in "prefs.json" in the data folder.
/// Read on first use; every change is written at once, atomically. A value read back with
/// another kind than it was stored with reads as the default. When the file exists but cannot
/// be read, changes are kept in memory for the run and the file is left untouched.
/// </summary>
public sealed class Preferences
{
    private readonly Storage storage;
    private readonly EngineLog log;
    private readonly Dictionary<string, PreferenceEntry> entries = new(StringComparer.Ordinal);
    private bool loaded;
    /// <summary>
    /// Decided once by EnsureLoaded; while true, Persist logs a warning instead of writing.
    /// </summary>
    private bool keepStoredFile;

    internal Preferences(Storage storage, EngineLog log)
    {
        this.storage = storage;
        this.log = log;
    }

    public string FilePath => storage.GetFullPath(Storage.PreferencesFileName);

    public int Count
    {
        get
        {
            EnsureLoaded();
            return entries.Count;
        }
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        EnsureLoaded();
        return entries.ContainsKey(key);
    }

    public string GetString(string key, string defaultValue = "")
        => TryGet(key, PreferenceEntry.StringKind, out string text) ? text : defaultValue;

    public int GetInt(string key, int defaultValue = 0)
        => TryGet(key, PreferenceEntry.IntKind, out string text)
            && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value)
            ? value
            : defaultValue;

    /// <summary>
    /// Kinds are compared, not converted: after SetInt("volume", 7), GetFloat("volume", 1f) gives
    /// 1, although the text "7" would parse as a float.
    /// </summary>
    public float GetFloat(string key, float defaultValue = 0f)
        => TryGet(key, PreferenceEntry.FloatKind, out string text)
            && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float value)
            ? value
            : defaultValue;

    /// <summary>
    /// A null value is stored as an empty string, so HasKey is true afterwards.
    /// </summary>
    public void SetString(string key, string value) => Set(key, PreferenceEntry.StringKind, value ?? "");

    public void SetInt(string key, int value) => Set(key, PreferenceEntry.IntKind, value.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// "R" writes text that parses back to the same float, and the invariant culture keeps 0.5 as
    /// "0.5" where the system uses a decimal comma.
    /// </summary>
    public void SetFloat(string key, float value) => Set(key, PreferenceEntry.FloatKind, value.ToString("R", CultureInfo.InvariantCulture));

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        EnsureLoaded();
        // Removing an absent key changes nothing, so no write follows.
        if (entries.Remove(key))
        {
            Persist();
        }
    }

    public void DeleteAll()
    {
        EnsureLoaded();
        entries.Clear();
        Persist();
    }

    private bool TryGet(string key, string kind, out string text)
    {
        ArgumentNullException.ThrowIfNull(key);
        EnsureLoaded();
        if (entries.TryGetValue(key, out var entry) && entry.type == kind)
        {
            text = entry.value;
            return true;
        }
        text = "";
        return false;
    }

    private void Set(string key, string kind, string text)
    {
        ArgumentNullException.ThrowIfNull(key);
        EnsureLoaded();
        // The whole entry is replaced, so a key can change kind: SetInt over a stored string
        // leaves only the int.
        entries[key] = new PreferenceEntry { key = key, type = kind, value = text };
        Persist();
    }

    private void EnsureLoaded()
    {
        if (loaded)
        {
            return;
        }
        // Set before the read, so later calls return early whatever the read's outcome.
        loaded = true;
        var status = storage.TryReadRecord(FilePath, out PreferenceFile? file);
        keepStoredFile = status == RecordReadStatus.Unreadable;
        if (file is null)
        {
            return;
        }
        foreach (var entry in file.entries)
        {
            // Entries without a key are dropped here and so are absent from the next write.
            if (!string.IsNullOrEmpty(entry.key))
            {
                // With a duplicate key the later entry wins; Add would throw.
                entries[entry.key] = entry;
            }
        }
    }

    private void Persist()
    {
        if (keepStoredFile)
        {
            log.Warning("Preferences changed in memory only: " + FilePath + " could not be read and is left untouched");
            return;
        }
        var file = new PreferenceFile();
        foreach (var entry in entries.Values)
        {
            file.entries.Add(entry);
        }
        // A dictionary promises no order; ordinal sorting gives the same sequence for the same
        // keys, with "B" before "a".
        file.entries.Sort(static (a, b) => string.CompareOrdinal(a.key, b.key));
        storage.TryWriteRecord(FilePath, file);
    }
}
