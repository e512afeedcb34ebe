using System.Globalization;

/// <summary>
/// The rules of the definition files that one field's range cannot say: what must be present
/// (levels, sections, the start and the end of a level), names that must be unique, and the
/// sizes that keep a level playable (a group places at most <see cref="MaxGroupPlaces"/>
/// fighters). Each problem is written as "field: value, why". The ranges of single fields are
/// the <see cref="ArmyRunner.Engine.ValidRangeAttribute"/>s on the definition types.
/// </summary>
public static class DefinitionRules
{
    /// <summary>The most fighters one placed group may hold.</summary>
    public const int MaxGroupPlaces = 400;

    /// <summary>The largest weight of a difficulty in a level rule's pool.</summary>
    public const int MaxWeight = 10000;

    /// <summary>The largest section difficulty a level rule may ask for.</summary>
    public const int MaxDifficulty = 100;

    /// <summary>The enemy fighters a tower may spawn: the templates built from units.json's enemy and brute.</summary>
    public static readonly string[] EnemyTemplates = ["Enemy", "Brute"];

    public static void CheckUnits(UnitsFile file, List<string> problems)
    {
        CheckSpawns(file.tower, "tower", problems);
        CheckSpawns(file.barracks, "barracks", problems);
    }

    private static void CheckSpawns(SpawnerTuning t, string at, List<string> problems)
    {
        if (Array.IndexOf(EnemyTemplates, t.spawns) < 0)
        {
            problems.Add($"{at}.spawns: \"{t.spawns}\", a tower spawns one of {string.Join(", ", EnemyTemplates)}");
        }
    }

    /// <summary>The rules of sections.json; <paramref name="template"/> finds the templates built before the sections (fighters, towers, obstacles).</summary>
    public static void CheckSections(SectionLibraryFile file, List<string> problems, Func<string, object?> template)
    {
        if (file.sections.Count == 0)
        {
            problems.Add("sections: [], there must be at least one section");
        }
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < file.sections.Count; i++)
        {
            var d = file.sections[i];
            string at = $"sections[{N(i)}]";
            if (string.IsNullOrWhiteSpace(d.name))
            {
                problems.Add($"{at}.name: \"{d.name}\", a section needs a name");
            }
            else if (!names.Add(d.name))
            {
                problems.Add($"{at}.name: \"{d.name}\", two sections have this name");
            }
            for (int p = 0; p < d.placed.Count; p++)
            {
                if (template(d.placed[p].template) is null)
                {
                    problems.Add($"{at}.placed[{N(p)}].template: \"{d.placed[p].template}\", no template has this name");
                }
            }
            for (int g = 0; g < d.groups.Count; g++)
            {
                var group = d.groups[g];
                if (!SectionBuilder.KnowsPattern(group.pattern))
                {
                    problems.Add($"{at}.groups[{N(g)}].pattern: \"{Short(group.pattern)}\", no placement pattern has this name");
                }
                for (int e = 0; e < group.pool.Count; e++)
                {
                    if (template(group.pool[e].template) is null)
                    {
                        problems.Add($"{at}.groups[{N(g)}].pool[{N(e)}].template: \"{group.pool[e].template}\", no template has this name");
                    }
                }
                double places = GroupPlaces(group);
                if (places > MaxGroupPlaces)
                {
                    problems.Add($"{at}.groups[{N(g)}]: about {places.ToString("0", CultureInfo.InvariantCulture)} places, a group holds at most {N(MaxGroupPlaces)}");
                }
            }
        }
    }

    public static void CheckCoreDef(CoreDef def, List<string> problems)
    {
        if (def.levels.Count == 0)
        {
            problems.Add("levels: [], there must be at least one level rule");
        }
        if (def.sections.Count == 0)
        {
            problems.Add("sections: [], there must be at least one section to draw from");
        }
        if (def.initialSection == null)
        {
            problems.Add("initialSection: missing, every level starts with it");
        }
        if (def.finalSection == null)
        {
            problems.Add("finalSection: missing, every level ends with it");
        }
        if (def.player.prefab == null)
        {
            problems.Add("player.prefab: missing, the match has no leader");
        }
        if (def.player.soldiers.prefab == null)
        {
            problems.Add("player.soldiers.prefab: missing, the leader places no soldiers");
        }
        for (int i = 0; i < def.levels.Count; i++)
        {
            CheckLevel(def, def.levels[i], $"levels[{N(i)}]", problems);
        }
    }

    private static void CheckLevel(CoreDef def, LevelDef level, string at, List<string> problems)
    {
        if (level.randomDiffPool.Count == 0 && level.forcedSections.Count == 0)
        {
            problems.Add($"{at}.randomDiffPool: [], a level rule needs a difficulty pool or forced sections");
        }
        CheckPool(def, level.randomDiffPool, at + ".randomDiffPool", problems);
        CheckPool(def, level.randomDiffPoolAlt, at + ".randomDiffPoolAlt", problems);
        if (level.lastSectionForcedDifficulty >= 0 && !HasDifficulty(def, level.lastSectionForcedDifficulty))
        {
            problems.Add($"{at}.lastSectionForcedDifficulty: {N(level.lastSectionForcedDifficulty)}, no section has this difficulty");
        }
    }

    private static void CheckPool(CoreDef def, List<DifficultyPoolElem> pool, string at, List<string> problems)
    {
        for (int i = 0; i < pool.Count; i++)
        {
            var e = pool[i];
            if (e.weight < 1 || e.weight > MaxWeight)
            {
                problems.Add($"{at}[{N(i)}].weight: {N(e.weight)}, outside [1, {N(MaxWeight)}]");
            }
            if (e.element < 0 || e.element > MaxDifficulty)
            {
                problems.Add($"{at}[{N(i)}].element: {N(e.element)}, outside [0, {N(MaxDifficulty)}]");
            }
            else if (def.sections.Count > 0 && !HasDifficulty(def, e.element))
            {
                problems.Add($"{at}[{N(i)}].element: {N(e.element)}, no section has this difficulty");
            }
        }
    }

    private static bool HasDifficulty(CoreDef def, int difficulty)
    {
        foreach (var s in def.sections)
        {
            if (s != null && s.difficulty == difficulty)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>How many fighters a group can place: a grid's cells, or a scatter disc's packing.</summary>
    private static double GroupPlaces(GroupDescription g)
        => g.pattern == "scatter"
            ? Math.PI * g.maxRadius * g.maxRadius / Math.Max(1e-3, 0.5 * g.spacing * g.spacing)
            : (double)g.xCount * g.zCount;

    private static string Short(string text) => text.Length <= 40 ? text : text[..40] + "…";

    private static string N(int value) => value.ToString(CultureInfo.InvariantCulture);
}
