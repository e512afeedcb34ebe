/*
 * Puts damaged versions of one good record on disk and checks that the store does not destroy the
 * only copy of the damaged bytes. The hand-picked cases also fix the label in the name of the file
 * kept aside, while a CsCheck property tries random one-byte changes. Most of the risk lies in
 * saving after a load that misread something, so those tests load first and then save.
 */
using System.Text;
using System.Text.Json;
using ArmyRunner.Engine;
using CsCheck;

namespace ArmyRunner.Game.Tests.Meta;

/// <summary>A damaged record never costs the player the only copy of their progress.</summary>
public sealed class RecordDamageTests : IDisposable
{
    /// <summary>
    /// Holds 1200 coins, level 7 and best score 3400. It must match the serializer's output
    /// exactly, because one test compares a saved file with it and the damage rows replace pieces
    /// of it.
    /// </summary>
    private const string Progress =
        "{\"inventory\":{\"keys\":[{\"type\":0,\"id\":\"\"},{\"type\":11,\"id\":\"\"},{\"type\":10,\"id\":\"\"}],\"values\":[1200,7,3400]},\"vibrationEnabled\":true,\"audioEnabled\":false}";

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case gets its own
    /// folder.
    /// </summary>
    private readonly StoreFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    [Fact]
    public void ARecordTheGameWroteLoadsAsItIsWithNothingKeptAside()
    {
        fixture.WriteRecord(Progress);
        var record = fixture.Store.SavedData;
        Assert.Equal(1200, record.inventory.GetCount(SavedDataTUType.CURRENCY));
        // Saving again shows that the writer reproduces the text it loaded.
        fixture.Store.SaveData();
        Assert.Equal(Progress, fixture.RecordText);
        Assert.Equal([SavedDataController.DefaultDataPath], fixture.FileNames());
        Assert.DoesNotContain(fixture.Host.Log.Entries, e => e.Level >= LogLevel.Warning);
    }

    /// <summary>
    /// Each row gives the text to find, its replacement and the label expected in the kept file's
    /// name. The number 18446744073709551616 is 2^64 and does not fit in a long; 1200.0 has the
    /// same value as 1200 but is not written as an integer.
    /// </summary>
    public static TheoryData<string, string, string> Damage() => new()
    {
        // A damaged member name: the inventory would load empty and be written over.
        { "\"inventory\"", "\"ynventory\"", "damaged" },
        // A damaged key member: the level counter would move onto the coin key.
        { "\"type\":11", "\"typf\":11", "corrupt" },
        { "\"type\":11,\"id\":\"\"", "\"type\":11,\"ie\":\"\"", "damaged" },
        { "[1200,7,3400]", "[null,7,3400]", "damaged" },
        { "\"type\":10", "\"type\":12", "damaged" },
        { "[1200,7,3400]", "[1200.0,7,3400]", "damaged" },
        // A value of the right type that lost its members: the counters would read as none.
        { "{\"keys\":[{\"type\":0,\"id\":\"\"},{\"type\":11,\"id\":\"\"},{\"type\":10,\"id\":\"\"}],\"values\":[1200,7,3400]}", "{}", "damaged" },
        // The second copy of a member would silently win.
        { "\"audioEnabled\":false}", "\"audioEnabled\":false,\"inventory\":{\"keys\":[],\"values\":[]}}", "corrupt" },
        { "[1200,7,3400]", "[1200,7,18446744073709551616]", "corrupt" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void ADamagedRecordIsKeptAsideByteForByteBeforeAnythingIsWritten(string find, string replace, string label)
    {
        string damaged = Progress.Replace(find, replace, StringComparison.Ordinal);
        // Guards the rows themselves: if the text to find were no longer in Progress, the case
        // would run on an undamaged record.
        Assert.NotEqual(Progress, damaged);
        fixture.WriteRecord(damaged);

        _ = fixture.Store.SavedData;
        // This save is the step that could overwrite the damaged record, so the copy must exist by
        // the time it finishes.
        fixture.Store.SaveData();

        string aside = Assert.Single(fixture.FileNames(), n => n != SavedDataController.DefaultDataPath);
        Assert.Matches(@"^savedata\." + label + @"-\d{8}T\d{6}Z\.json$", aside);
        Assert.Equal(damaged, File.ReadAllText(Path.Combine(fixture.Folder, aside)));
        Assert.Contains(fixture.Host.Log.Entries, e => e.Level >= LogLevel.Warning && e.Message.Contains(SavedDataController.DefaultDataPath, StringComparison.Ordinal));
    }

    [Fact]
    public void InvalidUtf8InAnIdIsAnErrorAndTheFileIsKeptAside()
    {
        // The # occurs nowhere else in the record, so it marks the one byte to replace. 0xFF can't
        // occur in valid UTF-8, and a string could not carry it to the file.
        byte[] bytes = Encoding.UTF8.GetBytes(Progress.Replace("{\"type\":0,\"id\":\"\"}", "{\"type\":0,\"id\":\"#\"}", StringComparison.Ordinal));
        bytes[Array.IndexOf(bytes, (byte)'#')] = 0xFF;
        Directory.CreateDirectory(fixture.Folder);
        File.WriteAllBytes(fixture.RecordPath, bytes);

        // No save follows: the load alone has to move the file aside.
        var record = fixture.Store.SavedData;

        Assert.Empty(record.inventory);
        string aside = Assert.Single(fixture.FileNames(), n => n != SavedDataController.DefaultDataPath);
        Assert.StartsWith("savedata.corrupt-", aside, StringComparison.Ordinal);
        // Bytes are compared because decoding would turn 0xFF into a replacement character.
        Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(fixture.Folder, aside)));
    }

    /// <summary>
    /// Both bounds are inclusive. Progress is pure ASCII, so its character positions are also byte
    /// positions.
    /// </summary>
    private static readonly Gen<(int Position, int Kind, byte Value)> SingleByteMutation =
        Gen.Select(Gen.Int[0, Progress.Length - 1], Gen.Int[0, 3], Gen.Byte);

    /// <summary>
    /// Kind 0 overwrites a byte, 1 removes it, 2 inserts one before it and 3 cuts the record off
    /// there. Position 0 with kind 3 therefore gives an empty file.
    /// </summary>
    private static byte[] Mutate(byte[] original, (int Position, int Kind, byte Value) m) => m.Kind switch
    {
        0 => [.. original[..m.Position], m.Value, .. original[(m.Position + 1)..]],
        1 => [.. original[..m.Position], .. original[(m.Position + 1)..]],
        2 => [.. original[..m.Position], m.Value, .. original[m.Position..]],
        _ => original[..m.Position],
    };

    [Fact]
    public void NoSingleByteMutationLosesTheOnlyCopy()
    {
        byte[] original = Encoding.UTF8.GetBytes(Progress);
        SingleByteMutation.Sample(m =>
        {
            byte[] damaged = Mutate(original, m);
            // Each sample has its own folder and store, so no sample can find another one's files.
            using var f = new StoreFixture();
            Directory.CreateDirectory(f.Folder);
            File.WriteAllBytes(f.RecordPath, damaged);
            _ = f.Store.SavedData;
            f.Store.SaveData();
            return KeptSomewhere(f, damaged);
        }, iter: 300);
    }

    /// <summary>The bytes are still in a file of the folder, or the record on disk says the same as they did.</summary>
    private static bool KeptSomewhere(StoreFixture f, byte[] damaged)
    {
        foreach (var name in f.FileNames())
        {
            // The record itself is among these files, so a record left unchanged passes here.
            if (File.ReadAllBytes(Path.Combine(f.Folder, name)).AsSpan().SequenceEqual(damaged))
            {
                return true;
            }
        }
        try
        {
            using var said = JsonDocument.Parse(damaged);
            using var written = JsonDocument.Parse(File.ReadAllBytes(f.RecordPath));
            // Reached when the exact bytes are gone. That is accepted only if the rewritten record
            // has equal JSON content, for example when the mutation merely inserted a space.
            return JsonElement.DeepEquals(said.RootElement, written.RootElement);
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException)
        {
            // Bytes that are neither kept nor readable as JSON count as lost.
            return false;
        }
    }
}
