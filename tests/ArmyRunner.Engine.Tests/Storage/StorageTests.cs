/*
 * Covers reading and writing record files, moving damaged ones aside, and choosing the data
 * folder. Each test works on a temporary folder through a headless host, whose storage is given a
 * file layer that can be told to fail. Results are checked in three places: the returned status,
 * the files left on disk and the host's log. A damaged file is renamed and kept, while one that
 * cannot be read or moved stays where it is. The platform rules for the default folder are tested
 * apart from the real environment.
 */
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;

namespace ArmyRunner.Engine.Tests.Storage;

public sealed class StorageTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the folder, the log and the
    /// failure switches start fresh.
    /// </summary>
    private readonly TempFolder folder = new();
    private readonly HeadlessHost host = new();
    private readonly FaultyFileOperations files = new();

    public StorageTests()
    {
        host.Runtime.Storage.SetDataFolderOverride(folder.Path);
        host.Runtime.Storage.Files = files;
    }

    /// <summary>
    /// The type needs its full name because this namespace itself ends in Storage and would
    /// otherwise be found first.
    /// </summary>
    private ArmyRunner.Engine.Storage Storage => host.Runtime.Storage;

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// The default is true, so a false after loading must have come from the file.
    /// </summary>
    private sealed class Flags
    {
        public bool on = true;
    }

    /// <summary>
    /// Valid JSON is not enough: an array, a number in place of the bool, and a bare null are
    /// treated as corrupt just like an empty or cut-off text.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"on\":")]
    [InlineData("[true]")]
    [InlineData("{\"on\":1}")]
    [InlineData("null")]
    public void RecordThatDoesNotParseIsMovedAsideAndKept(string content)
    {
        string path = folder.File("flags.json");
        Directory.CreateDirectory(folder.Path);
        File.WriteAllText(path, content);

        Assert.Equal(RecordReadStatus.Corrupt, Storage.TryReadRecord(path, out Flags? record));

        Assert.Null(record);
        Assert.False(File.Exists(path));
        var aside = Assert.Single(folder.Names());
        // The stamp goes between the name and the extension, so the file keeps its .json ending.
        Assert.Matches(new Regex(@"^flags\.corrupt-\d{8}T\d{6}Z\.json$"), aside);
        Assert.Equal(content, File.ReadAllText(folder.File(aside)));
        // Demands exactly one exception entry, so the same failure must not be logged twice on its
        // way up.
        Assert.Equal(1, host.Log.Entries.Count(e => e.Level == LogLevel.Exception));
        Assert.True(host.Log.Contains("moved aside to " + folder.File(aside), LogLevel.Warning));
    }

    [Fact]
    public void SecondCorruptFileInTheSameSecondGetsItsOwnName()
    {
        string path = folder.File("flags.json");
        Directory.CreateDirectory(folder.Path);
        // Built in the same format as the names of moved files, so that the names about to be
        // tried are already taken.
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);
        File.WriteAllText(folder.File($"flags.corrupt-{stamp}.json"), "older");
        File.WriteAllText(folder.File($"flags.corrupt-{stamp}-2.json"), "old");
        File.WriteAllText(path, "bad");

        string aside = Storage.MoveAside(path, "corrupt");

        // The clock may have moved on to the next second; either way nothing is overwritten.
        Assert.Equal(3, folder.Names().Length);
        Assert.Equal("bad", File.ReadAllText(aside));
        Assert.Equal("older", File.ReadAllText(folder.File($"flags.corrupt-{stamp}.json")));
    }

    [Fact]
    public void FileThatCannotBeReadIsReportedAndLeftAlone()
    {
        // The content is valid, which makes the failed read the sole cause of the result. The
        // status is Unreadable, not Corrupt, and the file must not be moved.
        string path = folder.File("flags.json");
        Directory.CreateDirectory(folder.Path);
        File.WriteAllText(path, "{\"on\":false}");
        files.FailReads = true;

        Assert.Equal(RecordReadStatus.Unreadable, Storage.TryReadRecord(path, out Flags? record));

        Assert.Null(record);
        Assert.Equal(["flags.json"], folder.Names());
        Assert.True(host.Log.Contains("Access to the path", LogLevel.Exception));
        Assert.True(host.Log.Contains("Could not read " + path, LogLevel.Error));
    }

    /// <summary>
    /// Corrupt implies that the damaged file is out of the way. If moving fails it is still in
    /// place, so the caller gets the status that means the path is still occupied by a file.
    /// </summary>
    [Fact]
    public void CorruptFileThatCannotBeMovedAsideCountsAsUnreadable()
    {
        string path = folder.File("flags.json");
        Directory.CreateDirectory(folder.Path);
        File.WriteAllText(path, "{broken");
        files.FailMoves = true;

        Assert.Equal(RecordReadStatus.Unreadable, Storage.TryReadRecord(path, out Flags? _));
        Assert.Equal("{broken", File.ReadAllText(path));
    }

    [Fact]
    public void MissingAndPresentRecords()
    {
        string path = Storage.GetFullPath("flags.json");
        Assert.Equal(RecordReadStatus.Missing, Storage.TryReadRecord(path, out Flags? none));
        Assert.Null(none);

        Storage.TryWriteRecord(path, new Flags { on = false });
        Assert.Equal(RecordReadStatus.Loaded, Storage.TryReadRecord(path, out Flags? flags));
        Assert.False(flags!.on);

        Assert.True(Storage.DeleteFile(path));
        // Deleting a file that is already gone counts as success: the result tells whether the
        // path is free, not whether something was removed.
        Assert.True(Storage.DeleteFile(path));
        Assert.Equal(RecordReadStatus.Missing, Storage.TryReadText(path, out _));
    }

    [Fact]
    public void DataFolderIsCreatedOnFirstUseAndLogged()
    {
        string nested = Path.Combine(folder.Path, "a", "b");
        Storage.SetDataFolderOverride(nested);
        // Setting the override creates nothing; the folder appears when DataFolder is first read.
        Assert.False(Directory.Exists(nested));

        Assert.Equal(nested, Storage.DataFolder);
        Assert.True(Directory.Exists(nested));
        Assert.Equal(nested + "/savedata.json", Storage.GetFullPath("savedata.json"));

        Storage.LogDataFolder();
        Assert.True(host.Log.Contains("Persistent data folder: " + nested, LogLevel.Info));
    }

    /// <summary>
    /// The last two rows fail for different reasons: in one the path itself is a file, in the other
    /// its parent is, so no folder can be made below it.
    /// </summary>
    [Theory]
    [InlineData("fresh", true, "")]
    [InlineData("existing", true, "")]
    [InlineData("a-file", false, "is a file, not a folder")]
    [InlineData("a-file/below", false, "cannot be created")]
    public void PreparingTheDataFolderSaysInOneLineWhyItCannotBeUsed(string name, bool usable, string problemText)
    {
        Directory.CreateDirectory(folder.Path);
        Directory.CreateDirectory(folder.File("existing"));
        File.WriteAllText(folder.File("a-file"), "not a folder");
        Storage.SetDataFolderOverride(folder.File(name));

        Assert.Equal(usable, Storage.TryPrepareDataFolder(out string problem));
        Assert.Contains(problemText, problem, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', problem);
        Assert.Equal(usable, Directory.Exists(folder.File(name)));
        // The problem is handed to the caller as text, and no entry of level Error or above may be
        // logged.
        Assert.DoesNotContain(host.Log.Entries, e => e.Level >= LogLevel.Error);
    }

    [Fact]
    public void OverrideIsMadeAbsoluteAndEmptyGoesBackToThePlatformFolder()
    {
        // A relative path is resolved when it is set, so a later change of the working directory
        // does not move the folder. An empty string clears the override to null.
        Storage.SetDataFolderOverride("relative-dir");
        Assert.Equal(Path.GetFullPath("relative-dir"), Storage.DataFolderOverride);
        Storage.SetDataFolderOverride("");
        Assert.Null(Storage.DataFolderOverride);
    }

    /// <summary>
    /// The override belongs to one engine's storage and is not static: setting it on the second
    /// host leaves the first one's folder as it was.
    /// </summary>
    [Fact]
    public void EachEngineHasItsOwnFolder()
    {
        using var other = new TempFolder();
        var second = new HeadlessHost();
        second.Runtime.Storage.SetDataFolderOverride(other.Path);
        Assert.Equal(folder.Path, host.Runtime.Storage.DataFolder);
        Assert.Equal(other.Path, second.Runtime.Storage.DataFolder);
    }

    /// <summary>
    /// An XDG_DATA_HOME that is empty or relative is passed over in favour of the folder under
    /// HOME, and macOS does not consult it. The Windows row uses Path.Combine because the separator
    /// depends on the system running the test.
    /// </summary>
    public static TheoryData<string, string?, string?, string?, string> Platforms() => new()
    {
        // os, HOME, XDG_DATA_HOME, APPDATA, expected
        { "linux", "/home/p", null, null, "/home/p/.local/share/ArmyRunner" },
        { "linux", "/home/p", "/data/xdg", null, "/data/xdg/ArmyRunner" },
        { "linux", "/home/p", "relative/xdg", null, "/home/p/.local/share/ArmyRunner" },
        { "linux", "/home/p", "", null, "/home/p/.local/share/ArmyRunner" },
        { "osx", "/Users/p", "/ignored", null, "/Users/p/Library/Application Support/ArmyRunner" },
        { "windows", "/ignored", null, "/roaming", Path.Combine("/roaming", "ArmyRunner") },
    };

    [Theory]
    [MemberData(nameof(Platforms))]
    public void PlatformDataFolder(string os, string? home, string? xdg, string? appData, string expected)
    {
        var platform = os switch { "osx" => OSPlatform.OSX, "windows" => OSPlatform.Windows, _ => OSPlatform.Linux };
        var environment = new Dictionary<string, string?> { ["HOME"] = home, ["XDG_DATA_HOME"] = xdg, ["APPDATA"] = appData };
        // Variables are looked up through the given function, so the rules for each platform can
        // be tested on any system without changing the process environment.
        Assert.Equal(expected, PersistentDataFolder.For(platform, name => environment.GetValueOrDefault(name)));
    }
}
