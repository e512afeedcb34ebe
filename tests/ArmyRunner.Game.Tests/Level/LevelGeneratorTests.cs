/*
 * Checks how LevelGenerator turns a CoreDef into an ordered list of sections: the fixed first and
 * last ones, and between them a middle part that is either forced or drawn by difficulty. The
 * helpers build small definitions whose section names tell which template was picked, and Generate
 * runs the generator and returns its list. Tests then compare names, the number of random draws
 * and the entries in the host's log. The definitions are mostly built so that the result does not
 * depend on the seed.
 */
using ArmyRunner.Engine;
using ZORV.KestroToolkit;

namespace ArmyRunner.Game.Tests.Level;

public class LevelGeneratorTests
{
    /// <summary>
    /// Neither Template nor the generator is handed this host, yet the generator's messages are
    /// read from its log, so it has to exist before a test body runs. As an instance field it is
    /// new for each test, and log counts start afresh.
    /// </summary>
    private readonly HeadlessHost host = new();

    private static Section Template(string name, int difficulty)
    {
        var section = new SceneObject(name).AddComponent<Section>();
        section.difficulty = difficulty;
        section.lenght = 10f;
        return section;
    }

    /// <summary>
    /// A single difficulty makes the draw's result certain whatever the seed, which lets tests
    /// expect exact names.
    /// </summary>
    private static List<DifficultyPoolElem> Diffs(params int[] difficulties)
        => difficulties.Select(d => new DifficultyPoolElem { element = d }).ToList();

    private static List<string> Names(IEnumerable<Section> sections) => sections.Select(s => s.Name).ToList();

    // One template per difficulty 2, 3 and 4; the rule draws 2 at even positions and 3 at odd ones.
    private static CoreDef Definition(int sectionCount, bool initial = true, bool final = true, bool alt = true, int forcedLast = -1)
    {
        var def = new CoreDef
        {
            initialSection = initial ? Template("Start", 0) : null,
            finalSection = final ? Template("Goal", 0) : null,
            sections = { Template("D2", 2), Template("D3", 3), Template("D4", 4) },
        };
        // This is the only rule, and the last rule repeats, so it serves any level index a test
        // passes. The section count includes the fixed sections: 5 with both leaves 3 to generate.
        def.levels.Add(new LevelDef
        {
            levelCount = 1,
            sectionCount = sectionCount,
            randomDiffPool = Diffs(2),
            randomDiffPoolAlt = alt ? Diffs(3) : new List<DifficultyPoolElem>(),
            lastSectionForcedDifficulty = forcedLast,
        });
        return def;
    }

    /// <summary>
    /// A null or empty forced list leaves the definition in charge; a filled one replaces the
    /// middle part.
    /// </summary>
    private static List<Section> Generate(CoreDef def, Random random, long levelIdx = 0, List<Section>? forced = null)
    {
        LevelGenerator.GenerateLevel(def, levelIdx, random, forced, out var sections);
        return sections;
    }

    /// <summary>
    /// Counts errors only, so the info and warning entries of a refill or a missing difficulty do
    /// not disturb it.
    /// </summary>
    private int Errors() => host.Log.Entries.Count(e => e.Level == LogLevel.Error);

    /// <summary>
    /// With counts 1, 2 and 5 the rules cover index 0, then 1 to 2, then 3 to 7. Index 8 and beyond
    /// stay on the last rule, and a negative index gets the first.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 1)]
    [InlineData(3, 2)]
    [InlineData(7, 2)]
    [InlineData(8, 2)]
    [InlineData(1000, 2)]
    public void LevelRulesCoverConsecutiveIndicesAndTheLastRepeats(long index, int expectedRule)
    {
        var def = new CoreDef();
        def.levels.Add(new LevelDef { levelCount = 1 });
        def.levels.Add(new LevelDef { levelCount = 2 });
        def.levels.Add(new LevelDef { levelCount = 5 });
        Assert.Same(def.levels[expectedRule], def.GetLevel(index));
    }

    [Theory]
    // Positions 1 and 3 are odd (alternative pool), 2 is even; the third draw finds D3 used and refills it.
    [InlineData(5, true, true, true, -1, "Start,D3,D2,D3,Goal", 3)]
    // A forced last difficulty costs no difficulty draw.
    [InlineData(5, true, true, true, 4, "Start,D3,D2,D4,Goal", 2)]
    // Without an alternative pool every position uses the main one.
    [InlineData(5, true, true, false, -1, "Start,D2,D2,D2,Goal", 3)]
    // Without an initial section the first generated section is at position 0 (even, main pool).
    [InlineData(2, false, true, true, -1, "D2,Goal", 1)]
    [InlineData(3, false, false, true, -1, "D2,D3,D2", 3)]
    // Two sections or fewer with both fixed ones: nothing is generated or drawn.
    [InlineData(2, true, true, true, 4, "Start,Goal", 0)]
    [InlineData(1, true, true, true, -1, "Start,Goal", 0)]
    [InlineData(0, true, true, true, -1, "Start,Goal", 0)]
    public void PositionsPickTheirDifficultyPool(int sectionCount, bool initial, bool final, bool alt, int forcedLast, string expected, int expectedDraws)
    {
        var def = Definition(sectionCount, initial, final, alt, forcedLast);
        var random = new SeededRandom(5);
        var sections = Generate(def, random);
        Assert.Equal(expected.Split(','), Names(sections));
        // Each difficulty has one template here, and picking from a single candidate adds nothing
        // to the count, so the number equals the difficulty draws. With a count of 5 and a forced
        // last difficulty, positions 1 and 2 draw and position 3 does not.
        Assert.Equal(expectedDraws, random.DrawCount);
        Assert.Equal(0, Errors());
    }

    [Fact]
    public void ForcedSectionsAreTheMiddlePartAsTheyStandWithoutDrawing()
    {
        // A count of 6 would generate four middle sections, but the three forced ones win. They
        // keep their order and the repeated F2, and need not be among the definition's templates.
        var def = Definition(6);
        var f1 = Template("F1", 7);
        var f2 = Template("F2", 7);
        def.levels[0].forcedSections = new List<Section> { f2, f1, f2 };
        var random = new SeededRandom(1);
        Assert.Equal(new[] { "Start", "F2", "F1", "F2", "Goal" }, Names(Generate(def, random)));
        Assert.Equal(0, random.DrawCount);
        var middle = LevelGenerator.GetLevelSectionList(def, 0, random);
        // The caller must get a list of its own, so that changing it cannot alter the definition.
        Assert.NotSame(def.levels[0].forcedSections, middle);
    }

    [Fact]
    public void AForcedLevelReplacesTheMiddlePart()
    {
        var def = Definition(5);
        var test = Template("Test", 9);
        var random = new SeededRandom(1);
        Assert.Equal(new[] { "Start", "Test", "Goal" }, Names(Generate(def, random, forced: new List<Section> { test })));
        // Checked before the next call, which draws from the same random source. The empty list
        // there counts as no forced level, so the usual 5 sections come back.
        Assert.Equal(0, random.DrawCount);
        Assert.Equal(5, Generate(def, random, forced: new List<Section>()).Count);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void TemplatesDoNotRepeatUntilTheirDifficultyIsUsedUp(int seed)
    {
        // Four sections are drawn from three templates of difficulty 1. The first three must
        // differ, and the fourth finds them used up and causes the one refill, whose info message
        // is the only log entry. X has another difficulty and must not appear.
        var def = new CoreDef { sections = { Template("A", 1), Template("B", 1), Template("C", 1), Template("X", 2) } };
        def.levels.Add(new LevelDef { levelCount = 1, sectionCount = 4, randomDiffPool = Diffs(1) });
        var sections = Generate(def, new SeededRandom(seed));
        var names = Names(sections);
        Assert.Equal(4, names.Count);
        Assert.Equal(3, names.Take(3).Distinct().Count());
        Assert.All(names, n => Assert.Contains(n, new[] { "A", "B", "C" }));
        Assert.Equal(1, host.Log.Count("No more section with diff 1", LogLevel.Info));
        Assert.Single(host.Log.Entries);
    }

    [Fact]
    public void TheRefillPutsTheDifficultyBackIntoThePool()
    {
        var a = Template("A", 1);
        var b = Template("B", 1);
        var other = Template("X", 2);
        var def = new CoreDef { sections = { a, b, other } };
        // The pool starts without difficulty 1, so asking for it forces a refill. A and B are
        // added behind X, which stays, and the picked one is taken out of the same list again.
        var pool = new List<Section> { other };
        var random = new SeededRandom(3);
        var picked = LevelGenerator.DrawSectionWithDifficulty(def, 0, 0, pool, random, 1);
        Assert.True(picked == a || picked == b);
        Assert.Equal(new[] { other, picked == a ? b : a }, pool);
        Assert.True(host.Log.Contains("No more section with diff 1", LogLevel.Info));
    }

    [Fact]
    public void AMissingDifficultyWarnsAndPicksAmongAllTemplates()
    {
        var def = new CoreDef { sections = { Template("A", 1), Template("B", 2) } };
        // No template has difficulty 9, so the refill finds nothing either. Its info message comes
        // as well as the warning, which names the requested level index 3, not the index of the
        // rule used.
        def.levels.Add(new LevelDef { levelCount = 1, sectionCount = 1, randomDiffPool = Diffs(9) });
        var sections = Generate(def, new SeededRandom(8), levelIdx: 3);
        Assert.Single(sections);
        Assert.Contains(sections[0].Name, new[] { "A", "B" });
        Assert.True(host.Log.Contains("No more section with diff 9", LogLevel.Info));
        Assert.Equal(1, host.Log.Count(
            "No section with difficulty 9 found, referenced in level 3. Will use random other difficulty", LogLevel.Warning));
    }

    /// <summary>
    /// With no initial section the positions are 0, 1 and 2, so only the middle one can use the
    /// alternative pool. If that is empty too, it falls back to the main pool and so to difficulty
    /// 0. An empty pool still costs one draw per position.
    /// </summary>
    [Theory]
    [InlineData(false, "Z,Z,Z")]
    [InlineData(true, "Z,O,Z")]
    public void AnEmptyDifficultyPoolMeansDifficultyZero(bool altHasOne, string expected)
    {
        var def = new CoreDef { sections = { Template("Z", 0), Template("O", 1) } };
        def.levels.Add(new LevelDef
        {
            levelCount = 1,
            sectionCount = 3,
            randomDiffPoolAlt = altHasOne ? Diffs(1) : new List<DifficultyPoolElem>(),
        });
        var random = new SeededRandom(4);
        Assert.Equal(expected.Split(','), Names(Generate(def, random)));
        Assert.Equal(3, random.DrawCount);
    }

    [Fact]
    public void TheSameSeedBuildsTheSameLevel()
    {
        var def = new CoreDef { initialSection = Template("Start", 0), finalSection = Template("Goal", 0) };
        for (int i = 0; i < 12; i++)
        {
            def.sections.Add(Template("S" + i, i % 3));
        }
        def.levels.Add(new LevelDef
        {
            levelCount = 1,
            sectionCount = 12,
            randomDiffPool = new List<DifficultyPoolElem> { new() { element = 0, weight = 2 }, new() { element = 1, weight = 3 } },
            randomDiffPoolAlt = Diffs(2, 1),
        });
        var first = Names(Generate(def, new SeededRandom(99)));
        // The second run uses the same definition, so this also fails if generating a level leaves
        // used-up templates behind in it.
        Assert.Equal(first, Names(Generate(def, new SeededRandom(99))));
        Assert.Equal(12, first.Count);
        var others = Enumerable.Range(100, 10).Select(seed => string.Join(",", Names(Generate(def, new SeededRandom(seed))))).Distinct().Count();
        // Two different seeds may well build the same level, so ten seeds only have to give more
        // than one result.
        Assert.True(others > 1);
    }

    public enum BadDefinition
    {
        NoLevelRules,
        NoSections,
        OnlyNullSections,
        NullSection,
        NullForcedSection,
        NoDefinition,
    }

    /// <summary>
    /// The error must be logged once even where the bad entry could be met again: in the null
    /// section case D3 is used twice, which needs a refill from the same list. The number in the
    /// message is the position in that list.
    /// </summary>
    [Theory]
    [InlineData(BadDefinition.NoLevelRules, "levels is empty", "Start,Goal")]
    [InlineData(BadDefinition.NoSections, "CoreDef.sections holds no section template", "Start,Goal")]
    [InlineData(BadDefinition.NullSection, "CoreDef.sections[1] is null", "Start,D3,D2,D3,Goal")]
    [InlineData(BadDefinition.NullForcedSection, "CoreDef.levels[0].forcedSections[0] is null", "Start,F,Goal")]
    [InlineData(BadDefinition.NoDefinition, "got no CoreDef", "")]
    public void ABadDefinitionLogsOneClearErrorAndBuildsWhatItCan(BadDefinition bad, string error, string expected)
    {
        var def = Definition(5);
        switch (bad)
        {
            case BadDefinition.NoLevelRules:
                def.levels.Clear();
                break;
            case BadDefinition.NoSections:
                def.sections.Clear();
                break;
            case BadDefinition.NullSection:
                def.sections.Insert(1, null!);
                break;
            case BadDefinition.NullForcedSection:
                def.levels[0].forcedSections = new List<Section> { null!, Template("F", 1) };
                break;
        }
        // A missing definition must give an empty list, not null, since Names reads it.
        var sections = Generate(bad == BadDefinition.NoDefinition ? null! : def, new SeededRandom(2));
        // Splitting an empty string gives one empty entry; removing it makes the expected list
        // truly empty.
        Assert.Equal(expected.Split(',', StringSplitOptions.RemoveEmptyEntries), Names(sections));
        Assert.Equal(1, Errors());
        Assert.True(host.Log.Contains(error, LogLevel.Error));
    }

    [Fact]
    public void ADestroyedTemplateIsReportedAndSkippedLikeANullOne()
    {
        var def = Definition(4, final: false);
        // The list still holds a reference to the destroyed D3, so a plain reference test would
        // take it as present. Positions 1 and 3 want difficulty 3 and fall back to other
        // templates, which keeps the count at 4.
        host.Runtime.Destroy(def.sections[1].SceneObject);
        var sections = Generate(def, new SeededRandom(1));
        Assert.Equal(4, sections.Count);
        Assert.DoesNotContain("D3", Names(sections));
        Assert.Equal(1, host.Log.Count("CoreDef.sections[1] is null", LogLevel.Error));
        Assert.True(host.Log.Contains("No section with difficulty 3 found", LogLevel.Warning));
    }
}
