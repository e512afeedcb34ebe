/*
 * Tests the level preview, which builds a level from an index and a seed without playing it and
 * prints it as text or JSON. Build returns one entry per section with its placements, and ToText
 * and ToJson turn those entries into output. The tests compare whole texts to show that levels
 * repeat, read the JSON back against the entries it came from, and check that a bad core
 * definition falls back to the built-in level.
 */
using ArmyRunner.Engine;

namespace ArmyRunner.Game.Tests.Core;

public class LevelPreviewTests
{
    /// <summary>
    /// A new host for each call, so equal texts cannot come from state left by an earlier build.
    /// </summary>
    private static string Text(long index, int seed)
    {
        var host = new HeadlessHost();
        return LevelPreview.ToText(index, seed, LevelPreview.Build(host, index, seed));
    }

    [Fact]
    public void SameIndexAndSeedPrintTheSameLevelAndOtherSeedsOthers()
    {
        string a = Text(16, 11);
        Assert.Equal(a, Text(16, 11));
        // One differing seed among 12 to 16 is enough, since a single other seed could happen to
        // give the same level.
        Assert.Contains(Enumerable.Range(12, 5), seed => Text(16, seed) != a);
        var lines = a.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Drops the placement lines, which are indented by five spaces. The header stays at index
        // 0, so section 0 is found at index 1 and the last of five sections is numbered 4.
        var sectionLines = lines.Where(l => !l.StartsWith("     ", StringComparison.Ordinal)).ToArray();
        Assert.Equal("level 16 seed 11: 5 sections", lines[0]);
        Assert.StartsWith(" 0 Start", sectionLines[1]);
        Assert.StartsWith(" 4 Castle", sectionLines[^1]);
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

    [Fact]
    public void EachSectionListsWhatItPlacesAndTheLevelsUseEveryPattern()
    {
        // Gathers the patterns over all 30 levels, because no single level has to use each of
        // them.
        var patterns = new HashSet<string>();
        var content = ContentLibrary.Load();
        for (int level = 0; level < 30; level++)
        {
            var host = new HeadlessHost();
            var entries = LevelPreview.Build(host, level, 7, content);
            // Every level must hold the castle with its goal, which is set by hand and not by a
            // pattern.
            Assert.Contains(entries, e => e.Name == "Castle" && e.Placements.Exists(p => p.Kind == "CastleGoal" && p.Pattern == "placed"));
            foreach (var e in entries)
            {
                foreach (var p in e.Placements)
                {
                    Assert.True(p.Count > 0);
                    patterns.Add(p.Pattern);
                }
            }
            // Hand-placed objects and the pyramid stairs are left out of this check, as they may
            // be of other kinds.
            if (level == 0)
            {
                // The first level teaches one thing: two plain squads of the basic enemy.
                Assert.All(entries.SelectMany(e => e.Placements).Where(p => p.Pattern != "placed" && p.Pattern != "pyramidStairs"), p => Assert.Equal("Enemy", p.Kind));
            }
        }
        foreach (var name in PatternBuilder.Names)
        {
            Assert.Contains(name, patterns);
        }
    }

    [Fact]
    public void JsonGivesEveryPlacementItsPattern()
    {
        var host = new HeadlessHost();
        var entries = LevelPreview.Build(host, 9, 3);
        using var doc = System.Text.Json.JsonDocument.Parse(LevelPreview.ToJson(9, 3, entries));
        int placements = 0;
        foreach (var section in doc.RootElement.GetProperty("sections").EnumerateArray())
        {
            foreach (var p in section.GetProperty("placements").EnumerateArray())
            {
                // "placed" marks objects outside any pattern, so it is added to the builder's own
                // names.
                Assert.Contains(p.GetProperty("pattern").GetString(), PatternBuilder.Names.Append("placed"));
                Assert.True(p.GetProperty("count").GetInt32() > 0);
                placements++;
            }
        }
        // With each JSON placement checked above, equal totals show that none was dropped or
        // doubled.
        Assert.Equal(entries.Sum(e => e.Placements.Count), placements);
    }

    /// <summary>
    /// An empty level list, an empty section list and an unknown section name. The second row pins
    /// only the file name at the start of the message.
    /// </summary>
    [Theory]
    [InlineData("{\"levels\": [], \"sections\": [\"Meadow\"]}", "coredef.json: levels: []")]
    [InlineData("{\"levels\": [{\"levelCount\": 1, \"sectionCount\": 4}], \"sections\": []}", "coredef.json: ")]
    [InlineData("{\"levels\": [{\"levelCount\": 1, \"sectionCount\": 4}], \"sections\": [\"Nowhere\"]}", "coredef.json: sections[0]: no Section template named 'Nowhere'")]
    public void BadDefinitionsGiveOneClearErrorAndTheBuiltInLevel(string coreDef, string expected)
    {
        var host = new HeadlessHost();
        var content = ContentLibrary.Load(GameAssets.ReadText("units.json"), GameAssets.ReadText("sections.json"), coreDef);
        var entries = LevelPreview.Build(host, 0, 1, content);
        // Loading and building together may log one error, so the fallback must not cause a second
        // one.
        var error = Assert.Single(host.Log.Entries, e => e.Level is LogLevel.Error or LogLevel.Exception);
        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
        Assert.Contains("the built-in copy is used", error.Message, StringComparison.Ordinal);
        // Text loads the default content on its own host, so equality shows that nothing of the
        // bad definition was kept.
        Assert.Equal(Text(0, 1), LevelPreview.ToText(0, 1, entries));
    }
}
