/*
 * Runs the storage against a real temporary folder and puts it in trouble: odd file kinds,
 * oversized records, faults at single steps of a save, a refused flush, a second user of the
 * folder and a log that outgrows its cap. Most tests set up the folder or replace the storage's
 * file operations, act once, then check the returned status, the log and what is left on disk.
 * Where a later start matters, a second host is pointed at the same folder.
 */
using System.Diagnostics;
using System.IO.Pipes;
using Microsoft.Win32.SafeHandles;

namespace ArmyRunner.Engine.Tests.Storage;

/// <summary>What the data folder, the disk and a second process can do to the saves.</summary>
public sealed class DataFolderFaultTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly HeadlessHost host = new();

    public DataFolderFaultTests()
    {
        host.Runtime.Storage.SetDataFolderOverride(folder.Path);
        // Several tests place files here directly before any save, so the folder has to exist
        // first.
        Directory.CreateDirectory(folder.Path);
    }

    private ArmyRunner.Engine.Storage Storage => host.Runtime.Storage;

    public void Dispose()
    {
        // The lock is given up before the folder it belongs to is removed; tests that never took
        // it come through here as well.
        Storage.ReleaseDataFolderLock();
        folder.Dispose();
    }

    private sealed class Progress
    {
        public string label = "";
        public long coins;
    }

    private string RecordPath => folder.File("progress.json");

    public static TheoryData<string> NotRegular() => new() { "fifo", "link to /dev/zero", "folder", "link to a folder" };

    [Theory]
    [MemberData(nameof(NotRegular))]
    public void ARecordThatIsNotARegularFileIsRefusedUnopenedAndLeftAlone(string kind)
    {
        switch (kind)
        {
            case "fifo":
                // A fifo without a writer blocks whoever opens it for reading, so a read that
                // skipped the kind check would hang the test.
                using (var mkfifo = Process.Start("mkfifo", RecordPath))
                {
                    mkfifo.WaitForExit();
                    Assert.Equal(0, mkfifo.ExitCode);
                }
                break;
            case "link to /dev/zero":
                // Reading this device never reaches an end, so the kind must be judged by the
                // link's target and before any read.
                File.CreateSymbolicLink(RecordPath, "/dev/zero");
                break;
            case "folder":
                Directory.CreateDirectory(RecordPath);
                break;
            default:
                File.CreateSymbolicLink(RecordPath, folder.Path);
                break;
        }

        Assert.Equal(StoredFileKind.NotRegular, Storage.Files.Inspect(RecordPath));
        Assert.Equal(RecordReadStatus.Unreadable, Storage.TryReadRecord(RecordPath, out Progress? record));
        Assert.Null(record);
        Assert.Equal(RecordReadStatus.Unreadable, Storage.TryReadText(RecordPath, out _));
        Assert.True(host.Log.Contains("is not a regular file", LogLevel.Error));
        // The entry keeps its name: unlike an oversized record, it is not moved aside.
        Assert.Equal(["progress.json"], Directory.GetFileSystemEntries(folder.Path).Select(static p => Path.GetFileName(p)).ToArray());
    }

    [Fact]
    public void ALinkToARegularRecordIsReadThroughIt()
    {
        string target = folder.File("elsewhere.json");
        File.WriteAllText(target, "{\"label\":\"linked\",\"coins\":3}");
        // The counterpart to the refused links: what counts is the kind of the target, not that
        // the path is a link.
        File.CreateSymbolicLink(RecordPath, target);
        Assert.Equal(RecordReadStatus.Loaded, Storage.TryReadRecord(RecordPath, out Progress? record));
        Assert.Equal("linked", record!.label);
    }

    [Fact]
    public void ARecordPastTheSizeCapIsMovedAsideUnread()
    {
        Storage.MaxFileBytes = 64;
        // The text is 10 + 60 + 12 = 82 bytes, over the cap of 64, yet valid JSON, so only its
        // size can get it rejected.
        string text = "{\"label\":\"" + new string('x', 60) + "\",\"coins\":3}";
        File.WriteAllText(RecordPath, text);

        Assert.Equal(RecordReadStatus.Corrupt, Storage.TryReadRecord(RecordPath, out Progress? record));

        Assert.Null(record);
        string aside = Assert.Single(folder.Names());
        // The name gains a reason and a UTC time stamp before its extension, and the content is
        // kept whole.
        Assert.Matches(@"^progress\.toolarge-\d{8}T\d{6}Z\.json$", aside);
        Assert.Equal(text, File.ReadAllText(folder.File(aside)));
        Assert.True(host.Log.Contains("is larger than 64 bytes", LogLevel.Error));
        // Once moved aside, the record no longer exists under its own name, so a second read
        // reports it missing, not corrupt.
        Assert.Equal(RecordReadStatus.Missing, Storage.TryReadRecord(RecordPath, out record));
    }

    [Fact]
    public void ASaveIsWrittenFlushedRenamedAndThenItsFolderFlushed()
    {
        var files = new FaultInjectingFileOperations(PhysicalFileOperations.Instance);
        Storage.Files = files;
        Assert.True(Storage.TryWriteRecord(RecordPath, new Progress { label = "a", coins = 1 }));
        // The order is what protects the old record: the data is flushed before the rename makes
        // it visible, and the folder is flushed last so that the rename itself is on disk.
        Assert.Equal([FileStep.Create, FileStep.Write, FileStep.Flush, FileStep.Rename, FileStep.FlushFolder], files.Steps);
    }

    public static TheoryData<int, bool> EveryStep()
    {
        var data = new TheoryData<int, bool>();
        // The numbers 0 to 4 index the five steps of a save in order: create, write, flush,
        // rename, folder flush.
        for (int step = 0; step < 5; step++)
        {
            data.Add(step, false);
            data.Add(step, true);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(EveryStep))]
    public void AFaultAtAnyStepOfASaveLeavesTheOldRecordOrTheNewOne(int step, bool die)
    {
        Assert.True(Storage.TryWriteRecord(RecordPath, new Progress { label = "old", coins = 1 }));
        // Installed only after the old record was saved, so step numbers count from the start of
        // the second save.
        var files = new FaultInjectingFileOperations(PhysicalFileOperations.Instance) { FailAtStep = step, Die = die };
        Storage.Files = files;

        Assert.False(Storage.TryWriteRecord(RecordPath, new Progress { label = "new", coins = 2 }));

        var next = new HeadlessHost();
        next.Runtime.Storage.SetDataFolderOverride(folder.Path);
        Assert.Equal(RecordReadStatus.Loaded, next.Runtime.Storage.TryReadRecord(RecordPath, out Progress? loaded));
        // Until the rename the old record stands; from the rename on, the new one does.
        Assert.Equal(files.Steps[step] >= FileStep.FlushFolder ? "new" : "old", loaded!.label);
        // A fault in the folder flush counts as a failed save too, although the new record can
        // already be read.
        Assert.Equal(1, Storage.FailedWrites);
    }

    [Fact]
    public void FailedSavesAreReportedOnceAndThenCounted()
    {
        var files = new FaultyFileOperations { FailAt = SaveStep.Rename };
        Storage.Files = files;
        for (int i = 0; i < 5; i++)
        {
            Assert.False(Storage.TryWriteRecord(RecordPath, new Progress { coins = i }));
        }
        Assert.Equal(5, Storage.FailedWrites);
        Assert.Equal("Rename failed", Storage.FirstWriteFailure);
        // Five failures in a row give one error and one exception in the log; the rest only raise
        // the counter.
        Assert.Equal(1, host.Log.Count("Could not save", LogLevel.Error));
        Assert.Equal(1, host.Log.Entries.Count(e => e.Level == LogLevel.Exception));

        files.FailAt = SaveStep.None;
        Assert.True(Storage.TryWriteRecord(RecordPath, new Progress { coins = 9 }));
        Assert.True(host.Log.Contains("Saving works again: 5 save(s) had failed", LogLevel.Warning));
        // The successful save logs the recovery but does not reset the count.
        Assert.Equal(5, Storage.FailedWrites);
    }

    [Fact]
    public void AFlushTheSystemRefusesIsAFailureNotASuccess()
    {
        // fsync on a pipe fails with EINVAL: the flush must say so rather than return normally.
        using var pipe = new AnonymousPipeServerStream(PipeDirection.Out);
        // The stream does not own the handle, so only the pipe closes it. A buffer size of 1 turns
        // off the stream's buffering, so the byte goes straight to the pipe.
        using var stream = new FileStream(new SafeFileHandle(pipe.SafePipeHandle.DangerousGetHandle(), ownsHandle: false), FileAccess.Write, 1);
        stream.WriteByte(1);
        var error = Assert.Throws<IOException>(() => PhysicalFileOperations.Instance.Flush(stream));
        // 22 is the number of EINVAL on Linux.
        Assert.Contains("error 22", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ASecondGameOnTheFolderIsToldItIsInUse()
    {
        // Both hosts live in this process, so the lock must also hold between two storages of one
        // process.
        var second = new HeadlessHost();
        second.Runtime.Storage.SetDataFolderOverride(folder.Path);

        Assert.True(Storage.TryLockDataFolder(out _));
        Assert.True(Storage.HoldsDataFolderLock);
        Assert.False(second.Runtime.Storage.TryLockDataFolder(out string problem));
        Assert.Contains("is in use by another ArmyRunner", problem, StringComparison.Ordinal);

        Storage.ReleaseDataFolderLock();
        Assert.True(second.Runtime.Storage.TryLockDataFolder(out _));
        second.Runtime.Storage.ReleaseDataFolderLock();
    }

    [Fact]
    public void TheLastRunsLogIsKeptAndTheLogIsCapped()
    {
        // The first log has to be closed before the second run opens its own, which is when the
        // earlier file becomes the previous one.
        using (var first = LogFile.Open(Storage, host.Log))
        {
            host.Log.Info("first run");
        }
        var run = new HeadlessHost();
        run.Runtime.Storage.SetDataFolderOverride(folder.Path);
        using var second = LogFile.Open(run.Runtime.Storage, run.Log, maxBytes: 200);
        Assert.NotNull(second);
        // Fifty lines of 24 or 25 bytes make 1240 bytes, far past the cap of 200.
        for (int i = 0; i < 50; i++)
        {
            run.Log.Info("second run, line " + i);
        }

        Assert.Equal("INFO first run\n", File.ReadAllText(folder.File(LogFile.PreviousFileName)));
        string log = File.ReadAllText(folder.File(LogFile.FileName));
        Assert.True(second.Capped);
        Assert.StartsWith("INFO second run, line 0\n", log, StringComparison.Ordinal);
        Assert.EndsWith("reached its cap of 200 bytes: later messages go to standard error only\n", log, StringComparison.Ordinal);
        // The closing notice may go beyond the cap, so the limit checked here leaves room for it.
        Assert.True(log.Length < 300, log);
    }
}
