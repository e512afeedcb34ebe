/*
 * Checks that saving a record through the engine's storage replaces the file as a whole or not at
 * all. The constructor points the host's storage at a temporary folder and swaps in file
 * operations that behave normally until a test sets the step to fail. A test therefore saves a
 * good record first, arms the fault, saves again, and then looks at the file, the log and the
 * folder's names.
 */
namespace ArmyRunner.Engine.Tests.Storage;

public sealed class AtomicWriteTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly HeadlessHost host = new();
    private readonly FaultyFileOperations files = new();

    public AtomicWriteTests()
    {
        host.Runtime.Storage.SetDataFolderOverride(folder.Path);
        host.Runtime.Storage.Files = files;
    }

    private ArmyRunner.Engine.Storage Storage => host.Runtime.Storage;

    public void Dispose() => folder.Dispose();

    private sealed class Progress
    {
        public string label = "";
        public long coins;
    }

    /// <summary>
    /// Pairs each failing step with both endings, a failure the process survives and one where it
    /// dies, which gives six cases.
    /// </summary>
    public static TheoryData<SaveStep, bool> Faults()
    {
        var data = new TheoryData<SaveStep, bool>();
        foreach (var step in new[] { SaveStep.Write, SaveStep.Flush, SaveStep.Rename })
        {
            data.Add(step, false);
            data.Add(step, true);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void InterruptedSaveLeavesTheLastGoodRecord(SaveStep step, bool crash)
    {
        string path = Storage.GetFullPath("progress.json");
        Assert.True(Storage.TryWriteRecord(path, new Progress { label = "good", coins = 250 }));
        string good = File.ReadAllText(path);

        files.FailAt = step;
        files.Crash = crash;
        Assert.False(Storage.TryWriteRecord(path, new Progress { label = "interrupted", coins = 999_999 }));
        Assert.True(host.Log.Contains(step == SaveStep.Write ? "No space left" : step == SaveStep.Flush ? "Flush failed" : "Rename failed", LogLevel.Exception));

        // The next run reads the last good record, whatever the interrupted save left beside it.
        Assert.Equal(good, File.ReadAllText(path));
        // A new host has its own storage with no fault armed, so it stands for the next start of
        // the game on the same folder.
        var next = new HeadlessHost();
        next.Runtime.Storage.SetDataFolderOverride(folder.Path);
        Assert.Equal(RecordReadStatus.Loaded, next.Runtime.Storage.TryReadRecord(path, out Progress? loaded));
        Assert.Equal("good", loaded!.label);
        Assert.Equal(250, loaded.coins);
        // With Crash set the delete throws too, so the half-finished temporary file stays;
        // otherwise the failed save removes it.
        Assert.Equal(crash ? ["progress.json", "progress.json.tmp"] : ["progress.json"], folder.Names());

        // And saving works again once the fault is gone, leftovers included.
        next.Runtime.Storage.TryWriteRecord(path, new Progress { label = "later", coins = 300 });
        Assert.Equal("{\"label\":\"later\",\"coins\":300}", File.ReadAllText(path));
        Assert.Equal(["progress.json"], folder.Names());
    }

    [Theory]
    [InlineData(SaveStep.Write)]
    [InlineData(SaveStep.Flush)]
    [InlineData(SaveStep.Rename)]
    public void InterruptedFirstSaveLeavesNoRecord(SaveStep step)
    {
        string path = Storage.GetFullPath("progress.json");
        // Crash stays false here, so the temporary file is cleaned up and the folder must end
        // empty.
        files.FailAt = step;
        Assert.False(Storage.TryWriteRecord(path, new Progress { label = "first" }));
        Assert.Equal(RecordReadStatus.Missing, Storage.TryReadRecord(path, out Progress? _));
        Assert.Empty(folder.Names());
    }

    [Fact]
    public void WriteReplacesTheWholeFileWithUtf8WithoutMark()
    {
        string path = Storage.GetFullPath("text.json");
        // The long text goes first so that writing over it without truncating would leave a tail
        // of x behind the short one.
        Storage.WriteTextAtomic(path, new string('x', 5000));
        Storage.WriteTextAtomic(path, "{\"é\":1}");
        // The é takes two bytes, C3 A9, and the first byte must be the brace, not a byte order
        // mark.
        Assert.Equal([(byte)'{', (byte)'"', 0xC3, 0xA9, (byte)'"', (byte)':', (byte)'1', (byte)'}'], File.ReadAllBytes(path));
    }
}
