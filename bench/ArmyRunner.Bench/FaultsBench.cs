using System.Globalization;
using ArmyRunner.Engine;

namespace ArmyRunner.Bench;

/// <summary>
/// Fails saves at every step through the storage's fault-injection layer: the write, the flush,
/// the rename, the folder flush (an error the game sees and carries on from), or the process
/// dying right there (nothing after it reaches the disk, leftovers stay). After each save a fresh
/// engine reads the record as the next start would: lost counts reads that found neither the
/// last good record nor the new one; stale counts saves whose fault left the last good record.
/// </summary>
public static class FaultsBench
{
    private const int StepsPerSave = 5;

    private sealed class Progress
    {
        public long coins;
        public long level;
    }

    public static int Run(int saves, int seed)
    {
        var random = new Random(seed);
        string folder = FuzzBench.ScratchFolder("faults");
        string path = Path.Combine(folder, "progress.json");
        var good = new Progress { coins = 0, level = 0 };
        var setup = new HeadlessHost();
        setup.Runtime.Storage.SetDataFolderOverride(folder);
        if (!setup.Runtime.Storage.TryWriteRecord(path, good))
        {
            Console.Error.WriteLine("faults: the first save failed with no fault injected");
            return 1;
        }
        int lost = 0, stale = 0, failed = 0;
        for (int i = 0; i < saves; i++)
        {
            var next = new Progress { coins = good.coins + 1 + random.Next(100), level = good.level + 1 };
            var host = new HeadlessHost();
            host.Runtime.Storage.SetDataFolderOverride(folder);
            var files = new FaultInjectingFileOperations(PhysicalFileOperations.Instance)
            {
                // One save in six goes through untouched, so that progress moves on.
                FailAtStep = random.Next(6) == 0 ? -1 : random.Next(StepsPerSave),
                Die = random.Next(2) == 0,
            };
            host.Runtime.Storage.Files = files;
            bool saved = host.Runtime.Storage.TryWriteRecord(path, next);
            failed += saved ? 0 : 1;

            // The next start, on the real file system.
            var restart = new HeadlessHost();
            restart.Runtime.Storage.SetDataFolderOverride(folder);
            var status = restart.Runtime.Storage.TryReadRecord(path, out Progress? read);
            if (status != RecordReadStatus.Loaded || read is null)
            {
                lost++;
                Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"faults: save {i} (fault at step {files.FailAtStep}, die {files.Die}) left {status}"));
                setup.Runtime.Storage.TryWriteRecord(path, good);
                continue;
            }
            if (read.coins == next.coins && read.level == next.level)
            {
                good = next;
            }
            else if (read.coins == good.coins && read.level == good.level)
            {
                stale++;
            }
            else
            {
                lost++;
                Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"faults: save {i} read back coins={read.coins} level={read.level}"));
            }
            if (saved && (read.coins != next.coins || read.level != next.level))
            {
                lost++;
                Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"faults: save {i} was reported as done but did not land"));
            }
        }
        Directory.Delete(folder, recursive: true);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"faults saves={saves} lost={lost} stale={stale}"));
        Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"faults: {failed} saves reported failure; the record reached level {good.level}"));
        return lost == 0 ? 0 : 1;
    }
}
