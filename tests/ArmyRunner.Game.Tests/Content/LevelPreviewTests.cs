using ArmyRunner.Engine;

namespace ArmyRunner.Game.Tests.Core;

public class LevelPreviewTests
{
    private static string Text(long index, int seed)
    {
        var host = new HeadlessHost();
        return LevelPreview.ToText(index, seed, LevelPreview.Build(host, index, seed));
    }

    [Fact]
    public void SameIndexAndSeedPrintTheSameLevelAndOtherSeedsOthers()
    {
        string a = Text(4, 11);
        Assert.Equal(a, Text(4, 11));
        Assert.Contains(Enumerable.Range(12, 5), seed => Text(4, seed) != a);
        var lines = a.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal("level 4 seed 11: 6 sections", lines[0]);
        Assert.StartsWith(" 0 Start", lines[1]);
        Assert.StartsWith(" 5 Castle", lines[^1]);
    }

    [Fact]
    public void JsonListsTheSameSections()
    {
        var host = new HeadlessHost();
        var entries = LevelPreview.Build(host, 2, 3);
        using var doc = System.Text.Json.JsonDocument.Parse(LevelPreview.ToJson(2, 3, entries));
        var sections = doc.RootElement.GetProperty("sections");
        Assert.Equal(entries.Count, sections.GetArrayLength());
        Assert.Equal(entries[1].Name, sections[1].GetProperty("name").GetString());
    }

    [Theory]
    [InlineData("{\"levels\": [], \"sections\": [\"Meadow\"]}", "coredef.json: levels: []")]
    [InlineData("{\"levels\": [{\"levelCount\": 1, \"sectionCount\": 4}], \"sections\": []}", "coredef.json: ")]
    [InlineData("{\"levels\": [{\"levelCount\": 1, \"sectionCount\": 4}], \"sections\": [\"Nowhere\"]}", "coredef.json: sections[0]: no Section template named 'Nowhere'")]
    public void BadDefinitionsGiveOneClearErrorAndTheBuiltInLevel(string coreDef, string expected)
    {
        var host = new HeadlessHost();
        var content = ContentLibrary.Load(GameAssets.ReadText("units.json"), GameAssets.ReadText("sections.json"), coreDef);
        var entries = LevelPreview.Build(host, 0, 1, content);
        var error = Assert.Single(host.Log.Entries, e => e.Level is LogLevel.Error or LogLevel.Exception);
        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
        Assert.Contains("the built-in copy is used", error.Message, StringComparison.Ordinal);
        Assert.Equal(Text(0, 1), LevelPreview.ToText(0, 1, entries));
    }
}
