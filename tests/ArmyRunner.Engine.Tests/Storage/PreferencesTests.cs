/*
 * Checks the preference store through its file: what is set in one instance must be found by
 * another opened on the same folder. Open builds a new host each time, which stands for a restart
 * of the program, while the temporary folder lives as long as the test. The tests never call a
 * save method, so each change has to reach the file by itself. The failure cases show how a
 * corrupt file, an unreadable file and a failed write are each handled without losing the stored
 * data.
 */
namespace ArmyRunner.Engine.Tests.Storage;

public sealed class PreferencesTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// The folder, and the faulty file layer if given, are set before Preferences is asked for, so
    /// that the store works with them from its first access.
    /// </summary>
    private Preferences Open(FaultyFileOperations? files = null)
    {
        var host = new HeadlessHost();
        host.Runtime.Storage.SetDataFolderOverride(folder.Path);
        if (files is not null)
        {
            host.Runtime.Storage.Files = files;
        }
        return host.Runtime.Storage.Preferences;
    }

    [Fact]
    public void ValuesSurviveARestartWithTheirKinds()
    {
        var prefs = Open();
        prefs.SetString("ZorvVantleAdapter_Current_Cohort", "B \"quoted\"");
        prefs.SetInt("count", -42);
        prefs.SetFloat("volume", 0.1f);
        prefs.SetInt("replaced", 1);
        prefs.SetString("replaced", "now text");

        var again = Open();
        // Five calls leave four entries, because "replaced" is overwritten rather than added, and
        // its kind changes from number to text.
        Assert.Equal(4, again.Count);
        Assert.Equal("B \"quoted\"", again.GetString("ZorvVantleAdapter_Current_Cohort"));
        Assert.Equal(-42, again.GetInt("count"));
        Assert.Equal(0.1f, again.GetFloat("volume"));
        Assert.Equal("now text", again.GetString("replaced"));
        Assert.Equal(0, again.GetInt("replaced"));
    }

    [Fact]
    public void AbsentKeysAndOtherKindsReadAsTheDefault()
    {
        // A value of another kind is not converted: the float 2.5 read as an int gives the default
        // 7, not 2.
        var prefs = Open();
        prefs.SetFloat("f", 2.5f);
        Assert.Equal("", prefs.GetString("missing"));
        Assert.Equal("fallback", prefs.GetString("missing", "fallback"));
        Assert.Equal(7, prefs.GetInt("f", 7));
        Assert.Equal("d", prefs.GetString("f", "d"));
        Assert.Equal(-1f, prefs.GetFloat("missing", -1f));
        Assert.False(prefs.HasKey("missing"));
        Assert.True(prefs.HasKey("f"));
    }

    [Fact]
    public void DeleteKeyAndDeleteAllAreStored()
    {
        var prefs = Open();
        prefs.SetString("a", "1");
        prefs.SetString("b", "2");
        prefs.SetString("c", "3");
        prefs.DeleteKey("b");
        // Deleting a key that does not exist must neither throw nor disturb the other entries.
        prefs.DeleteKey("never there");
        Assert.False(Open().HasKey("b"));
        Assert.True(Open().HasKey("c"));

        prefs.DeleteAll();
        Assert.Equal(0, Open().Count);
        Assert.Equal("{\"entries\":[]}", File.ReadAllText(folder.File(ArmyRunner.Engine.Storage.PreferencesFileName)));
    }

    [Fact]
    public void ReadingCreatesNoFile()
    {
        var prefs = Open();
        Assert.False(prefs.HasKey("x"));
        Assert.Empty(folder.Names());
    }

    [Fact]
    public void CorruptFileIsMovedAsideAndPreferencesStartEmpty()
    {
        Directory.CreateDirectory(folder.Path);
        File.WriteAllText(folder.File("prefs.json"), "{\"entries\":[{\"key\":");
        var prefs = Open();
        Assert.Equal(0, prefs.Count);
        prefs.SetInt("n", 1);
        Assert.Equal(1, Open().GetInt("n"));
        // The two names are the new prefs.json, written by SetInt, and the damaged file under its
        // new name.
        Assert.Equal(2, folder.Names().Length);
        Assert.Contains(folder.Names(), n => n.StartsWith("prefs.corrupt-", StringComparison.Ordinal));
    }

    /// <summary>
    /// Failing to read says nothing about the content, so the file may still be good. Changes are
    /// accepted by the store but kept away from the file, which must remain the same to the
    /// character.
    /// </summary>
    [Fact]
    public void UnreadableFileIsNeverWrittenOver()
    {
        var good = Open();
        good.SetString("cohort", "A");
        string before = File.ReadAllText(folder.File("prefs.json"));

        var prefs = Open(new FaultyFileOperations { FailReads = true });
        prefs.SetString("cohort", "B");
        prefs.DeleteAll();
        Assert.Equal(0, prefs.Count);

        Assert.Equal(before, File.ReadAllText(folder.File("prefs.json")));
        Assert.Equal("A", Open().GetString("cohort"));
    }

    [Fact]
    public void AFailedWriteKeepsTheValueInMemoryAndTheOldFile()
    {
        var files = new FaultyFileOperations();
        var prefs = Open(files);
        prefs.SetInt("n", 1);
        // The first write succeeds and leaves 1 on disk. The second fails at the rename step, so
        // the running store answers 2 while a restart still finds 1.
        files.FailAt = SaveStep.Rename;
        prefs.SetInt("n", 2);
        Assert.Equal(2, prefs.GetInt("n"));
        Assert.Equal(1, Open().GetInt("n"));
    }
}
