/*
 * Covers how the store loads, saves, resets and replaces the player's record, including when the
 * disk fails. The first read of SavedData loads the file, or creates a fresh record if there is
 * none, and later reads return the same object from memory. Changes reach the disk only through a
 * save or a reset. Tests therefore arrange the file and the failure switches before the first
 * read, and call NewStore to see what the next app start would find.
 */
using ArmyRunner.Engine;
using ZORV.KestroToolkit;

namespace ArmyRunner.Game.Tests.Meta;

public sealed class SavedDataControllerTests : IDisposable
{
    private const string WorkedExample =
        "{\"inventory\":{\"keys\":[{\"type\":0,\"id\":\"\"},{\"type\":11,\"id\":\"\"}],\"values\":[250,3]},\"vibrationEnabled\":true,\"audioEnabled\":false}";

    private readonly StoreFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// Reads through the fixture on every use, so it follows the store that NewStore last created.
    /// </summary>
    private SavedDataController Store => fixture.Store;

    private EngineLog Log => fixture.Host.Log;

    [Fact]
    public void FirstReadWritesTheFreshRecordOnce()
    {
        var record = Store.SavedData;

        Assert.Equal(StoreFixture.FreshRecord, fixture.RecordText);
        // The fixture counts update events, and its listener is attached before the first read, so
        // the save made during that read is counted.
        Assert.Equal(1, fixture.Saves);
        Assert.True(Log.Contains("Loading " + fixture.Folder + "/savedata.json", LogLevel.Info));
        Assert.Empty(record.inventory);
        Assert.True(record.vibrationEnabled);
        Assert.True(record.audioEnabled);

        // Later reads use the record in memory: the file is not read or written again.
        fixture.WriteRecord("changed behind the game's back");
        // The file now holds text that isn't JSON, so a second load would fail or replace it.
        Assert.Same(record, Store.SavedData);
        Assert.Equal(1, fixture.Saves);
        Assert.Equal("changed behind the game's back", fixture.RecordText);
        Assert.Equal(1, Log.Count("Loading ", LogLevel.Info));
    }

    [Fact]
    public void WorkedExampleIsWrittenAndReadBackByteForByte()
    {
        var record = Store.SavedData;
        // Keys are written in the order they are added, so coins must come before the level to
        // match the example.
        record.inventory.AddReward(SavedDataTUType.CURRENCY, 250);
        record.inventory.AddReward(SavedDataTUType.LEVEL_IDX, 3);
        record.audioEnabled = false;
        Store.SaveData();
        Assert.Equal(WorkedExample, fixture.RecordText);

        // A new store has nothing in memory, so these values can only come from the file.
        var loaded = fixture.NewStore().SavedData;
        Assert.Equal(250, loaded.inventory.GetCount(SavedDataTUType.CURRENCY));
        Assert.Equal(3, loaded.inventory.GetCount(SavedDataTUType.LEVEL_IDX));
        Assert.Equal(0, loaded.inventory.GetCount(SavedDataTUType.BEST_SCORE_DEFAULT));
        Assert.True(loaded.vibrationEnabled);
        Assert.False(loaded.audioEnabled);

        fixture.NewStore();
        // The record is assigned to a store that has not read anything yet, and saving must write
        // that record.
        fixture.Store.SavedData = loaded;
        fixture.Store.SaveData();
        Assert.Equal(WorkedExample, fixture.RecordText);
    }

    /// <summary>
    /// Missing members keep their defaults, which are an empty inventory and both switches on, and
    /// unknown members are skipped. A key without an id still finds the coins.
    /// </summary>
    [Theory]
    [InlineData("{\"audioEnabled\":false}", 0L, true, false)]
    [InlineData("{}", 0L, true, true)]
    [InlineData("{\"inventory\":{\"keys\":[{\"type\":0}],\"values\":[7],\"extra\":[1]},\"future\":{\"a\":[]},\"vibrationEnabled\":false}", 7L, false, true)]
    public void MissingAndUnknownMembersAreTolerated(string text, long coins, bool vibration, bool audio)
    {
        fixture.WriteRecord(text);
        var record = Store.SavedData;
        Assert.Equal(coins, record.inventory.GetCount(SavedDataTUType.CURRENCY));
        Assert.Equal(vibration, record.vibrationEnabled);
        Assert.Equal(audio, record.audioEnabled);
        // Loading a usable record does not write it back, so the unknown members remain in the
        // file until a save.
        Assert.Equal(0, fixture.Saves);
        Assert.Equal(text, fixture.RecordText);
    }

    /// <summary>
    /// The rows cover fewer values than keys, a repeated key, a record cut off in the middle, text
    /// in place of a number and an empty file.
    /// </summary>
    [Theory]
    [InlineData(
        "{\"inventory\":{\"keys\":[{\"type\":0,\"id\":\"\"},{\"type\":11,\"id\":\"\"}],\"values\":[250]},\"vibrationEnabled\":true,\"audioEnabled\":false}",
        "there are 2 keys and 1 values after deserialization. Make sure that both key and value types are serializable.")]
    [InlineData(
        "{\"inventory\":{\"keys\":[{\"type\":11,\"id\":\"\"},{\"type\":11,\"id\":\"\"}],\"values\":[1,2]},\"vibrationEnabled\":true,\"audioEnabled\":true}",
        "An item with the same key has already been added")]
    [InlineData("{\"inventory\":{\"keys\":[],\"values\":[]},\"vibrationEnabled\":tr", "")]
    [InlineData("{\"inventory\":{\"keys\":[],\"values\":[\"many\"]}}", "")]
    [InlineData("", "")]
    public void RecordThatDoesNotParseIsMovedAsideAndReplacedByAFreshOne(string text, string message)
    {
        fixture.WriteRecord(text);

        var record = Store.SavedData;

        Assert.Empty(record.inventory);
        Assert.Equal(StoreFixture.FreshRecord, fixture.RecordText);
        // The only save is the one that writes the fresh replacement.
        Assert.Equal(1, fixture.Saves);
        Assert.True(Log.Contains(message, LogLevel.Exception));
        var names = fixture.FileNames();
        Assert.Equal(2, names.Length);
        string aside = Assert.Single(names, n => n != SavedDataController.DefaultDataPath);
        Assert.Matches(@"^savedata\.corrupt-\d{8}T\d{6}Z\.json$", aside);
        Assert.Equal(text, File.ReadAllText(Path.Combine(fixture.Folder, aside)));
    }

    [Fact]
    public void RecordThatCannotBeReadIsNeverWrittenOver()
    {
        fixture.WriteRecord(WorkedExample);
        // Must be set before the first read, because that is when the store loads the file.
        fixture.Files.FailReads = true;

        var record = Store.SavedData;
        record.inventory.AddReward(SavedDataTUType.LEVEL_IDX, 1);
        // The store works from a fresh record in memory here. Writing it would destroy 250 coins
        // that are still on disk, so this save must leave the file alone.
        Store.SaveData();

        Assert.Equal(0, record.inventory.GetCount(SavedDataTUType.CURRENCY));
        Assert.Equal(1, record.inventory.GetCount(SavedDataTUType.LEVEL_IDX));
        Assert.True(Store.KeepsStoredFile);
        Assert.Equal(WorkedExample, fixture.RecordText);
        Assert.Equal([SavedDataController.DefaultDataPath], fixture.FileNames());
        Assert.True(Log.Contains("Input/output error", LogLevel.Exception));
        Assert.True(Log.Contains("could not be read and is left untouched", LogLevel.Warning));
        // The update event fires for the save during the load and for the explicit one, although
        // neither changed the file. The event is therefore no proof of a write.
        Assert.Equal(2, fixture.Saves);

        // The next start, with the file readable again, finds everything the player had.
        fixture.Files.FailReads = false;
        Assert.Equal(250, fixture.NewStore().SavedData.inventory.GetCount(SavedDataTUType.CURRENCY));
    }

    [Fact]
    public void ResetWritesTheFreshRecordEvenOverAnUnreadableFile()
    {
        fixture.WriteRecord(WorkedExample);
        fixture.Files.FailReads = true;
        // The failed load has to happen first, as it is what makes the store protect the file.
        _ = Store.SavedData;

        Store.ResetData();

        // A reset gives up the old progress on purpose, so it lifts the protection and writes even
        // though reads still fail.
        Assert.False(Store.KeepsStoredFile);
        Assert.Equal(StoreFixture.FreshRecord, fixture.RecordText);
    }

    [Fact]
    public void ResetReplacesProgressByAFreshRecord()
    {
        fixture.WriteRecord(WorkedExample);
        var old = Store.SavedData;

        Store.ResetData();

        // Code holding the old record does not see the reset and has to read SavedData again.
        Assert.NotSame(old, Store.SavedData);
        Assert.Empty(Store.SavedData.inventory);
        Assert.Equal(StoreFixture.FreshRecord, fixture.RecordText);
        // Loading the existing record saves nothing, so this one save belongs to the reset.
        Assert.Equal(1, fixture.Saves);
    }

    [Fact]
    public void ThrowingListenerIsLoggedAndTheSaveGoesOn()
    {
        // The listener already throws when the first read saves the fresh record, and again on the
        // explicit save; the text checked below comes from the second one.
        Store.onStoredPlayerDataUpdated.AddListener(() => throw new InvalidOperationException("listener broke"));
        Store.SavedData.audioEnabled = false;
        Store.SaveData();
        Assert.True(Log.Contains("listener broke", LogLevel.Exception));
        Assert.Contains("\"audioEnabled\":false", fixture.RecordText, StringComparison.Ordinal);
    }

    [Fact]
    public void FailedWriteIsLoggedAndTheNextSaveWritesTheRecord()
    {
        _ = Store.SavedData;
        // Switched on after the first read, so a complete fresh record is already on disk. The new
        // text only replaces it by a rename, and a failed rename leaves the old record whole.
        fixture.Files.FailRenames = true;
        Store.SavedData.inventory.AddReward(SavedDataTUType.CURRENCY, 5);
        Store.SaveData();

        Assert.True(Log.Contains("No space left on device", LogLevel.Exception));
        Assert.Equal(StoreFixture.FreshRecord, fixture.RecordText);
        // The failed save does not roll back memory, which is why a later save can still write the
        // 5 coins.
        Assert.Equal(5, Store.SavedData.inventory.GetCount(SavedDataTUType.CURRENCY));

        fixture.Files.FailRenames = false;
        Store.SaveData();
        Assert.Equal(5, fixture.NewStore().SavedData.inventory.GetCount(SavedDataTUType.CURRENCY));
        // The failed attempt must not leave a temporary file behind either.
        Assert.Equal([SavedDataController.DefaultDataPath], fixture.FileNames());
    }

    [Fact]
    public void SettingTheRecordWithoutSavingLeavesTheFile()
    {
        _ = Store.SavedData;
        var replacement = new SavedData { audioEnabled = false };
        // The setter changes only the record in memory; without SaveData the file keeps the fresh
        // text.
        Store.SavedData = replacement;
        Assert.Same(replacement, Store.SavedData);
        Assert.Equal(StoreFixture.FreshRecord, fixture.RecordText);
    }

    [Fact]
    public void RemoveDataDeletesTheFileAndIgnoresAMissingOne()
    {
        // Deleting a file that doesn't exist neither throws nor logs a warning.
        PersitantDataUtils.RemoveData("nothing-here.json");
        _ = Store.SavedData;
        PersitantDataUtils.RemoveData(SavedDataController.DefaultDataPath);
        Assert.Empty(fixture.FileNames());
        Assert.DoesNotContain(Log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void UtilitiesWorkOnTheRunningEnginesFolder()
    {
        Assert.Equal(fixture.Folder + "/a.json", PersitantDataUtils.GetFullPersitantPath("a.json"));
        // A missing file is reported by the return value, with null as the result.
        Assert.False(PersitantDataUtils.LoadData("a.json", out SavedData? none));
        Assert.Null(none);
        // False differs from the default of true, so reading it back proves that the value came
        // from the file.
        PersitantDataUtils.SaveData("a.json", new SavedData { vibrationEnabled = false });
        Assert.True(PersitantDataUtils.LoadData("a.json", out SavedData? loaded));
        Assert.False(loaded!.vibrationEnabled);
    }

    [Fact]
    public void TemplateCopiesCarryTheDataPath()
    {
        var template = new SceneObject("Template");
        template.AddComponent<SavedDataController>().DataPath = "other.json";
        // Were DataPath not copied, the new object would read and write the default record
        // instead.
        var copy = fixture.Host.Runtime.Instantiate(template).GetComponent<SavedDataController>()!;
        Assert.Equal("other.json", copy.DataPath);
        // The first read creates the file, which shows the path the copy really uses.
        _ = copy.SavedData;
        Assert.True(File.Exists(Path.Combine(fixture.Folder, "other.json")));
    }
}
