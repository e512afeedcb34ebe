using System.Globalization;
using ArmyRunner.Engine;
using ZORV.KestroToolkit;

/// <summary>
/// Builds the ordered list of section templates of a level from the gameplay definition, the
/// level index and the match's seeded generator. Keeps no state between calls.
/// Definition errors (no level rule, no section template, null entries) are logged once, each
/// naming what is missing, and the level is built from what is usable.
/// </summary>
public static class LevelGenerator
{
    /// <summary>
    /// The whole level: the initial section (if set), <paramref name="forceLevel"/> or the
    /// generated middle part, then the final section (if set).
    /// </summary>
    public static void GenerateLevel(CoreDef? def, long levelIdx, Random random, List<Section>? forceLevel, out List<Section> sections)
    {
        sections = new List<Section>();
        if (def is null)
        {
            Log.Error("LevelGenerator.GenerateLevel got no CoreDef: the level has only the forced sections, if any");
            AppendUsable(sections, forceLevel, "forceLevel");
            return;
        }
        if (def.initialSection != null)
        {
            sections.Add(def.initialSection);
        }
        if (forceLevel is null || forceLevel.Count == 0)
        {
            forceLevel = GetLevelSectionList(def, levelIdx, random);
        }
        AppendUsable(sections, forceLevel, "forceLevel");
        if (def.finalSection != null)
        {
            sections.Add(def.finalSection);
        }
    }

    /// <summary>The middle part of a level: the rule's forced sections, or one drawn section per position.</summary>
    public static List<Section> GetLevelSectionList(CoreDef def, long levelIdx, Random random)
    {
        var result = new List<Section>();
        var level = def.GetLevel(levelIdx);
        if (level is null)
        {
            // GetLevel has logged the missing rules.
            return result;
        }
        string ruleName = RuleName(def, level);
        if (level.forcedSections is { Count: > 0 })
        {
            AppendUsable(result, level.forcedSections, ruleName + ".forcedSections");
            return result;
        }
        var pool = new List<Section>(def.sections?.Count ?? 0);
        AppendUsable(pool, def.sections, "CoreDef.sections");
        int first = def.initialSection != null ? 1 : 0;
        int end = level.sectionCount - (def.finalSection != null ? 1 : 0);
        if (first < end && pool.Count == 0)
        {
            Log.Error(string.Create(CultureInfo.InvariantCulture,
                $"CoreDef.sections holds no section template: level {levelIdx} ({ruleName}) asks for {end - first} generated section(s) and gets none"));
            return result;
        }
        for (int i = first; i < end; i++)
        {
            Section? section = i == end - 1 && level.lastSectionForcedDifficulty != -1
                ? DrawSectionWithDifficulty(def, i, levelIdx, pool, random, level.lastSectionForcedDifficulty)
                : DrawSection(level, def, i, levelIdx, pool, random);
            if (section == null)
            {
                break;
            }
            result.Add(section);
        }
        return result;
    }

    /// <summary>
    /// One section at position <paramref name="index"/>: a difficulty drawn by weight (from the
    /// alternative pool at odd positions when it has entries), then a section of it.
    /// </summary>
    public static Section? DrawSection(LevelDef level, CoreDef coreDef, int index, long levelIdx, List<Section> currentSectionsPool, Random random)
    {
        var diffPool = level.randomDiffPool;
        if (index % 2 == 1 && level.randomDiffPoolAlt is { Count: > 0 })
        {
            diffPool = level.randomDiffPoolAlt;
        }
        int difficulty = RandomPoolUtils.DrawElementFromPool<DifficultyPoolElem, int>(random, diffPool);
        return DrawSectionWithDifficulty(coreDef, index, levelIdx, currentSectionsPool, random, difficulty);
    }

    /// <summary>
    /// One section of <paramref name="difficulty"/> from the templates still in the pool. When the
    /// difficulty is used up its templates go back into the pool; when the definition has none of
    /// that difficulty, any template is picked. The pick leaves the pool. (<paramref name="index"/>
    /// is not used.) Null, with an error, only when the definition has no template at all.
    /// </summary>
    public static Section? DrawSectionWithDifficulty(CoreDef coreDef, int index, long levelIdx, List<Section> currentSectionsPool, Random random, int difficulty)
    {
        _ = index;
        var candidates = new List<Section>();
        CollectDifficulty(currentSectionsPool, difficulty, candidates);
        if (candidates.Count == 0)
        {
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"No more section with diff {difficulty}"));
            CollectDifficulty(coreDef.sections, difficulty, candidates);
            if (candidates.Count > 0)
            {
                currentSectionsPool.AddRange(candidates);
            }
            else
            {
                Log.Warning(string.Create(CultureInfo.InvariantCulture,
                    $"No section with difficulty {difficulty} found, referenced in level {levelIdx}. Will use random other difficulty"));
                AppendAlive(candidates, coreDef.sections);
                if (candidates.Count == 0)
                {
                    Log.Error(string.Create(CultureInfo.InvariantCulture,
                        $"CoreDef.sections holds no section template: no section can be picked for level {levelIdx}"));
                    return null;
                }
            }
        }
        var section = random.ListElem(candidates);
        currentSectionsPool.Remove(section);
        return section;
    }

    private static void CollectDifficulty(List<Section>? from, int difficulty, List<Section> into)
    {
        if (from is null)
        {
            return;
        }
        foreach (var s in from)
        {
            if (s != null && s.difficulty == difficulty)
            {
                into.Add(s);
            }
        }
    }

    private static void AppendAlive(List<Section> into, List<Section>? from)
    {
        if (from is null)
        {
            return;
        }
        foreach (var s in from)
        {
            if (s != null)
            {
                into.Add(s);
            }
        }
    }

    // Copies the usable templates, naming every null (or destroyed) entry once.
    private static void AppendUsable(List<Section> into, List<Section>? from, string listName)
    {
        if (from is null)
        {
            return;
        }
        for (int i = 0; i < from.Count; i++)
        {
            var s = from[i];
            if (s == null)
            {
                Log.Error(string.Create(CultureInfo.InvariantCulture, $"{listName}[{i}] is null (no section template): skipped"));
                continue;
            }
            into.Add(s);
        }
    }

    private static string RuleName(CoreDef def, LevelDef level)
        => string.Create(CultureInfo.InvariantCulture, $"CoreDef.levels[{def.levels.IndexOf(level)}]");
}
