using System.Text;
using System.Text.Json;
using ArmyRunner.Engine;

namespace ArmyRunner.Bench;

/// <summary>
/// Feeds damaged saved records and definition files to the game's own storage and content
/// loading, in this process, and counts what happened. Records: a crash is an exception out of
/// the load or the next save, a hang a case that does not finish within <see cref="HangSeconds"/>,
/// lost a record whose bytes are nowhere in the folder afterwards while the record the game
/// wrote says something else. Definitions: refused files, each of which must be named in exactly
/// one error line, and levels that stay playable (the start, at least one section, the end).
/// </summary>
public static class FuzzBench
{
    private const int HangSeconds = 20;

    public static int Records(int count, int seed)
    {
        var random = new Random(seed);
        var mutator = new RecordMutator(random);
        string root = ScratchFolder("fuzz-records");
        int crashes = 0, hangs = 0, lost = 0, keptAside = 0, loaded = 0;
        for (int i = 0; i < count; i++)
        {
            string original = ProgressRecord(random);
            byte[] damaged = mutator.Mutate(original, out string kind);
            string folder = Path.Combine(root, i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Directory.CreateDirectory(folder);
            File.WriteAllBytes(Path.Combine(folder, SavedDataController.DefaultDataPath), damaged);
            string? crash = null;
            bool wasLoaded = false;
            bool finished = WithinTime(() =>
            {
                try
                {
                    wasLoaded = LoadAndSave(folder);
                }
                catch (Exception ex)
                {
                    crash = ex.GetType().Name + ": " + ex.Message;
                }
            });
            if (!finished)
            {
                hangs++;
                Console.Error.WriteLine($"fuzz: record {i} ({kind}) hung");
                continue;
            }
            if (crash is not null)
            {
                crashes++;
                Console.Error.WriteLine($"fuzz: record {i} ({kind}) crashed: {crash}");
                continue;
            }
            var names = Directory.GetFiles(folder).Select(Path.GetFileName).ToArray();
            bool aside = names.Any(n => n!.Contains(".corrupt-", StringComparison.Ordinal) || n!.Contains(".damaged-", StringComparison.Ordinal) || n!.Contains(".toolarge-", StringComparison.Ordinal));
            keptAside += aside ? 1 : 0;
            loaded += wasLoaded ? 1 : 0;
            if (!KeptSomewhere(folder, damaged))
            {
                lost++;
                Console.Error.WriteLine($"fuzz: record {i} ({kind}) lost: {Encoding.UTF8.GetString(damaged[..Math.Min(damaged.Length, 200)])}");
            }
            Directory.Delete(folder, recursive: true);
        }
        Directory.Delete(root, recursive: true);
        Console.WriteLine($"fuzz records={count} crashes={crashes} hangs={hangs} lost={lost} kept_aside={keptAside} loaded={loaded}");
        return crashes + hangs + lost == 0 ? 0 : 1;
    }

    public static int Definitions(int count, int seed)
    {
        var random = new Random(seed);
        var mutator = new RecordMutator(random);
        string[] files = ["units.json", "sections.json", "coredef.json"];
        var shipped = files.ToDictionary(f => f, f => GameAssets.ReadBuiltIn(f)!);
        int crashes = 0, hangs = 0, refused = 0, playable = 0;
        for (int i = 0; i < count; i++)
        {
            string file = files[random.Next(files.Length)];
            // Definitions are written by hand: compact the text first so that every mutation hits data.
            string compact = JsonSerializer.Serialize(JsonDocument.Parse(shipped[file]).RootElement);
            string text = Encoding.UTF8.GetString(mutator.Mutate(compact, out string kind));
            string? crash = null;
            List<LogEntry> problems = [];
            bool isPlayable = false;
            bool finished = WithinTime(() =>
            {
                try
                {
                    var host = new HeadlessHost();
                    var content = ContentLibrary.Load(
                        file == files[0] ? text : shipped[files[0]],
                        file == files[1] ? text : shipped[files[1]],
                        file == files[2] ? text : shipped[files[2]]);
                    problems = host.Log.Entries.Where(e => e.Level >= LogLevel.Warning).ToList();
                    var first = new HeadlessHost();
                    isPlayable = Playable(first, content, 0);
                    var later = new HeadlessHost();
                    isPlayable &= Playable(later, content, 7);
                    problems.AddRange(first.Log.Entries.Where(e => e.Level >= LogLevel.Warning));
                    problems.AddRange(later.Log.Entries.Where(e => e.Level >= LogLevel.Warning));
                }
                catch (Exception ex)
                {
                    crash = ex.GetType().Name + ": " + ex.Message;
                }
            });
            if (!finished)
            {
                hangs++;
                Console.Error.WriteLine($"fuzz: {file} #{i} ({kind}) hung");
                continue;
            }
            if (crash is not null || problems.Any(e => e.Level == LogLevel.Exception))
            {
                crashes++;
                Console.Error.WriteLine($"fuzz: {file} #{i} ({kind}) crashed: {Short(crash ?? problems.First(e => e.Level == LogLevel.Exception).Message)}");
                continue;
            }
            var refusals = problems.Where(e => e.Message.StartsWith(file + ": ", StringComparison.Ordinal) && e.Message.EndsWith("the file is refused and the built-in copy is used", StringComparison.Ordinal)).ToList();
            if (refusals.Count == 1 && problems.Count == 1)
            {
                refused++;
            }
            else if (problems.Count > 0)
            {
                // Anything else said about a file is a fault of the loading: one line per refused file.
                crashes++;
                Console.Error.WriteLine($"fuzz: {file} #{i} ({kind}) logged {problems.Count} lines: {string.Join(" | ", problems.Select(p => Short(p.Message)))}");
                continue;
            }
            playable += isPlayable ? 1 : 0;
            if (!isPlayable)
            {
                Console.Error.WriteLine($"fuzz: {file} #{i} ({kind}) loaded but gives no playable level");
            }
        }
        Console.WriteLine($"fuzz definitions={count} crashes={crashes} hangs={hangs} refused={refused} playable={playable}");
        return crashes + hangs == 0 && playable == count ? 0 : 1;
    }

    /// <summary>The level has its start, at least one section to play and its end.</summary>
    private static bool Playable(HeadlessHost host, ContentLibrary content, int level)
    {
        var entries = LevelPreview.Build(host, level, 1, content);
        var def = content.CoreDef;
        return entries.Count >= 3 && def.initialSection != null && def.finalSection != null
            && entries[0].Name == def.initialSection.SceneObject.Name && entries[^1].Name == def.finalSection.SceneObject.Name;
    }

    /// <summary>Loads the record through the game's record store in a fresh engine and saves once more; true when the file loaded.</summary>
    private static bool LoadAndSave(string folder)
    {
        var host = new HeadlessHost();
        host.Runtime.Storage.SetDataFolderOverride(folder);
        var store = host.Scene.CreateObject("Saved data").AddComponent<SavedDataController>();
        var record = store.SavedData;
        record.inventory.AddReward(SavedDataTUType.CURRENCY, 1);
        store.SaveData();
        bool movedAside = Directory.GetFiles(folder).Any(n => n.Contains(".corrupt-", StringComparison.Ordinal) || n.Contains(".toolarge-", StringComparison.Ordinal));
        return !store.KeepsStoredFile && !movedAside;
    }

    /// <summary>Whether the damaged bytes are still in some file of the folder, or the record the game wrote says the same.</summary>
    private static bool KeptSomewhere(string folder, byte[] damaged)
    {
        foreach (var path in Directory.GetFiles(folder))
        {
            if (new FileInfo(path).Length == damaged.Length && File.ReadAllBytes(path).AsSpan().SequenceEqual(damaged))
            {
                return true;
            }
        }
        try
        {
            using var said = JsonDocument.Parse(damaged);
            using var written = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(folder, SavedDataController.DefaultDataPath)));
            // The bench's own save added one coin to whatever was read.
            var before = JsonRecordSerializer.Deserialize<SavedData>(said.RootElement.GetRawText());
            before.inventory.AddReward(SavedDataTUType.CURRENCY, 1);
            using var expected = JsonDocument.Parse(JsonRecordSerializer.Serialize(before));
            return JsonElement.DeepEquals(expected.RootElement, written.RootElement) && JsonElement.DeepEquals(Reserialised(said), said.RootElement);
        }
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidOperationException or ArgumentException)
        {
            return false;
        }
    }

    private static JsonElement Reserialised(JsonDocument said)
    {
        var record = JsonRecordSerializer.Deserialize<SavedData>(said.RootElement.GetRawText());
        return JsonDocument.Parse(JsonRecordSerializer.Serialize(record)).RootElement;
    }

    /// <summary>A record with progress in it, as the game writes it.</summary>
    private static string ProgressRecord(Random random)
    {
        var record = new SavedData { vibrationEnabled = random.Next(2) == 0, audioEnabled = random.Next(2) == 0 };
        record.inventory.AddReward(SavedDataTUType.CURRENCY, random.Next(1, 1_000_000));
        record.inventory.AddReward(SavedDataTUType.LEVEL_IDX, random.Next(1, 300));
        if (random.Next(2) == 0)
        {
            record.inventory.AddReward(SavedDataTUType.BEST_SCORE_DEFAULT, random.Next(1, 100_000));
        }
        return JsonRecordSerializer.Serialize(record);
    }

    /// <summary>Runs the case on its own thread (each engine is per thread) and waits at most <see cref="HangSeconds"/>.</summary>
    private static bool WithinTime(Action work)
    {
        var thread = new Thread(() => work()) { IsBackground = true };
        thread.Start();
        return thread.Join(TimeSpan.FromSeconds(HangSeconds));
    }

    private static string Short(string text) => text.Length <= 300 ? text : text[..300] + "…";

    internal static string ScratchFolder(string name)
    {
        string parent = Directory.Exists("/dev/shm") ? "/dev/shm" : Path.GetTempPath();
        string folder = Path.Combine(parent, "armyrunner-" + name + "-" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Directory.CreateDirectory(folder);
        return folder;
    }
}
