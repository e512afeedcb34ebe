/*
 * Gives the store tests a headless engine with its own temporary data folder and file operations
 * that can be told to fail. StoreFixture points the engine's storage at the folder and at
 * SwitchableFiles, then creates a store. The store's file access goes through the switches, while
 * the fixture's own helpers use the file system directly and keep working during a simulated
 * failure.
 */
using ArmyRunner.Engine;

namespace ArmyRunner.Game.Tests.Meta;

/// <summary>File operations whose reads or atomic renames can be made to fail.</summary>
public sealed class SwitchableFiles : IFileOperations
{
    private readonly PhysicalFileOperations inner = PhysicalFileOperations.Instance;

    public bool FailReads { get; set; }

    public bool FailRenames { get; set; }

    public bool FileExists(string path) => inner.FileExists(path);

    public string ReadAllText(string path) => FailReads ? throw new IOException("Input/output error") : inner.ReadAllText(path);

    public byte[] ReadAllBytes(string path, long maxBytes) => FailReads ? throw new IOException("Input/output error") : inner.ReadAllBytes(path, maxBytes);

    public StoredFileKind Inspect(string path) => inner.Inspect(path);

    public void FlushFolder(string folder) => inner.FlushFolder(folder);

    public void CreateDirectory(string path) => inner.CreateDirectory(path);

    public Stream CreateForWriting(string path) => inner.CreateForWriting(path);

    public void Flush(Stream stream) => inner.Flush(stream);

    public void Replace(string source, string destination)
    {
        // Throws before anything is touched, so both the source and the destination stay as they
        // were.
        if (FailRenames)
        {
            throw new IOException("No space left on device");
        }
        inner.Replace(source, destination);
    }

    public void Move(string source, string destination) => inner.Move(source, destination);

    public void Delete(string path) => inner.Delete(path);
}

/// <summary>An engine whose data folder is a fresh temporary folder, with the game's record store in its scene.</summary>
public sealed class StoreFixture : IDisposable
{
    /// <summary>
    /// Compared as exact text, so the order of members and the absence of spaces matter.
    /// </summary>
    public const string FreshRecord = "{\"inventory\":{\"keys\":[],\"values\":[]},\"vibrationEnabled\":true,\"audioEnabled\":true}";

    public StoreFixture()
    {
        // The random part keeps fixtures that run at the same time out of each other's folders.
        Folder = Path.Combine(Path.GetTempPath(), "armyrunner-game-tests-" + Guid.NewGuid().ToString("N"));
        Host = new HeadlessHost();
        Host.Runtime.Storage.SetDataFolderOverride(Folder);
        // Folder and file operations are set before the store exists, so even its first load uses
        // them. Files is ready here because property initializers run before the constructor body.
        Host.Runtime.Storage.Files = Files;
        Store = NewStore();
    }

    public string Folder { get; }

    public HeadlessHost Host { get; }

    public SwitchableFiles Files { get; } = new();

    public SavedDataController Store { get; private set; }

    /// <summary>
    /// Counts update events from every store this fixture has created, not completed writes.
    /// </summary>
    public int Saves { get; private set; }

    public string RecordPath => Path.Combine(Folder, SavedDataController.DefaultDataPath);

    public string RecordText => File.ReadAllText(RecordPath);

    /// <summary>A second store over the same folder, as at the next app start.</summary>
    public SavedDataController NewStore()
    {
        var store = Host.Scene.CreateObject("Saved data").AddComponent<SavedDataController>();
        // Attached before the caller can read SavedData, so the save made by a first load is
        // counted too.
        store.onStoredPlayerDataUpdated.AddListener(() => Saves++);
        // The new store becomes the current one; the earlier one stays in the scene.
        Store = store;
        return store;
    }

    public void WriteRecord(string text)
    {
        // The folder may not exist yet, and WriteAllText does not create it.
        Directory.CreateDirectory(Folder);
        File.WriteAllText(RecordPath, text);
    }

    /// <summary>
    /// Sorted because GetFiles promises no order, and empty when the folder was never created.
    /// </summary>
    public string[] FileNames()
        => Directory.Exists(Folder)
            ? Directory.GetFiles(Folder).Select(static p => Path.GetFileName(p)).Order(StringComparer.Ordinal).ToArray()
            : [];

    public void Dispose()
    {
        if (Directory.Exists(Folder))
        {
            // Recursive, since the folder may still hold the record and files kept aside.
            Directory.Delete(Folder, recursive: true);
        }
    }
}
