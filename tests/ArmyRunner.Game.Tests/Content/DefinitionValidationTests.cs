/*
 * Checks how ContentLibrary.Load treats good, out-of-range and unreadable definition files. Edit
 * changes one member of a built-in file's JSON, Load feeds that text in beside the two untouched
 * files, and the tests then read the host's log and compare the content with Shipped. Level
 * previews serve as a fingerprint of the whole content, since two equal texts mean the same level
 * was built. A last test walks the definition types by reflection, so that a new number field
 * without a range is noticed.
 */
using System.Reflection;
using System.Text.Json.Nodes;
using ArmyRunner.Engine;

namespace ArmyRunner.Game.Tests.Content;

/// <summary>
/// Definition files are held to their documented ranges: a file with any value outside them is
/// refused with one error naming the file, the field and the value, and the built-in copy is used.
/// </summary>
public class DefinitionValidationTests
{
    /// <summary>The shipped text of <paramref name="file"/> with the member at <paramref name="path"/> set to <paramref name="json"/> (null: removed).</summary>
    private static string Edit(string file, string path, string? json)
    {
        // Parsed anew on each call, so an edit never reaches another row.
        var root = JsonNode.Parse(GameAssets.ReadBuiltIn(file)!)!;
        JsonNode parent = root;
        // For "levels[0].sectionCount" the steps are "levels[0]" and "sectionCount": the first
        // moves parent to the array's element 0, the second sets the member there.
        string[] steps = path.Split('.');
        for (int i = 0; i < steps.Length; i++)
        {
            string step = steps[i];
            // Stays -1 when the step names a plain member without an index.
            int index = -1;
            int bracket = step.IndexOf('[', StringComparison.Ordinal);
            if (bracket >= 0)
            {
                // The range drops both brackets, so "groups[1]" gives 1. A step can carry one
                // index, and it must stand at the step's end.
                index = int.Parse(step[(bracket + 1)..^1], System.Globalization.CultureInfo.InvariantCulture);
                step = step[..bracket];
            }
            bool last = i == steps.Length - 1;
            if (last && index < 0)
            {
                if (json is null)
                {
                    // Removing differs from writing a JSON null: the loader then sees no member at
                    // all, as the "missing" rows need.
                    parent.AsObject().Remove(step);
                }
                else
                {
                    // Assigning also adds a member that was not there, which is how
                    // "soldier.speed" gets into the file.
                    parent[step] = JsonNode.Parse(json);
                }
                break;
            }
            var next = parent[step]!;
            if (last)
            {
                // Replaces an array element. The text must not be null here, because only named
                // members can be removed.
                next[index] = JsonNode.Parse(json!);
                break;
            }
            parent = index >= 0 ? next[index]! : next;
        }
        return root.ToJsonString();
    }

    /// <summary>
    /// The host comes first so that its log catches what loading reports. The other two files are
    /// the built-in ones, so an error can only come from the given text or from its disagreement
    /// with them.
    /// </summary>
    private static (ContentLibrary Content, HeadlessHost Host) Load(string file, string text)
    {
        var host = new HeadlessHost();
        var content = ContentLibrary.Load(
            file == "units.json" ? text : GameAssets.ReadBuiltIn("units.json"),
            file == "sections.json" ? text : GameAssets.ReadBuiltIn("sections.json"),
            file == "coredef.json" ? text : GameAssets.ReadBuiltIn("coredef.json"));
        return (content, host);
    }

    /// <summary>
    /// Always uses seed 1 and a new host, so two texts differ only through the content or the
    /// level.
    /// </summary>
    private static string Preview(ContentLibrary content, int level)
        => LevelPreview.ToText(level, 1, LevelPreview.Build(new HeadlessHost(), level, 1, content));

    /// <summary>What the shipped files give, computed once for the whole table.</summary>
    private static readonly Lazy<(ContentLibrary Content, string Level0, string Level3)> Shipped = new(static () =>
    {
        // Runs at the first use of Shipped.Value, which in both tests that read it comes after a
        // host has been created.
        var content = ContentLibrary.Load();
        return (content, Preview(content, 0), Preview(content, 3));
    });

    [Fact]
    public void TheShippedFilesLoadWithoutAWord()
    {
        var host = new HeadlessHost();
        var content = ContentLibrary.Load();
        Assert.DoesNotContain(host.Log.Entries, e => e.Level >= LogLevel.Warning);
        using var shipped = System.Text.Json.JsonDocument.Parse(GameAssets.ReadBuiltIn("sections.json")!);
        // Counted from the raw JSON and compared with the templates that carry a Section, so
        // adding a section to the file needs no change here.
        int sections = shipped.RootElement.GetProperty("sections").GetArrayLength();
        Assert.Equal(sections, content.Templates.Count(t => t.Value.GetComponent<Section>() != null));
    }

    /// <summary>
    /// Each row gives a file, a path, the new JSON (null removes the member) and a part of the
    /// error. The float nearest to 1e30 prints as 1.0000000150474662E+30. A removed moveSpeed reads
    /// as 0 and fails its minimum of 0.1. A group of 100 by 100 keeps both counts in range but
    /// makes 10000 places, above the 400 allowed. Renaming sections[5] breaks a name that
    /// coredef.json uses, and the error is still charged to the edited sections.json.
    /// </summary>
    [Theory]
    [InlineData("units.json", "enemy.currenciesOnKill", "-5", "enemy.currenciesOnKill: -5 is outside [0, 1000]")]
    [InlineData("units.json", "enemy.currenciesOnKill", "2147483647", "enemy.currenciesOnKill: 2147483647 is outside")]
    [InlineData("units.json", "brute.scoreOnKill", "-1", "brute.scoreOnKill: -1 is outside")]
    [InlineData("units.json", "soldier.moveSpeed", "1e30", "soldier.moveSpeed: 1.0000000150474662E+30 is outside [0, 50]")]
    [InlineData("units.json", "tower.spawnDelay", "0", "tower.spawnDelay: 0 is outside [0.1, 600]")]
    [InlineData("units.json", "soldier.hp", "\"many\"", "soldier.hp: expected an integer")]
    [InlineData("units.json", "soldier.speed", "3", "soldier.speed: UnitTuning has no field 'speed'")]
    [InlineData("coredef.json", "levels[0].sectionCount", "0", "levels[0].sectionCount: 0 is outside [1, 100]")]
    [InlineData("coredef.json", "levels[1].sectionCount", "-3", "levels[1].sectionCount: -3 is outside")]
    [InlineData("coredef.json", "levels", "[]", "levels: [], there must be at least one level rule")]
    [InlineData("coredef.json", "sections", "[\"Meadow\",\"Nowhere\"]", "sections[1]: no Section template named 'Nowhere'")]
    [InlineData("coredef.json", "finalSection", null, "finalSection: missing")]
    [InlineData("coredef.json", "levels[0].randomDiffPool", "[{\"element\":9,\"weight\":1}]", "levels[0].randomDiffPool[0].element: 9, no section has this difficulty")]
    [InlineData("coredef.json", "player.stockDef.incDelay", "0", "player.stockDef.incDelay: 0 is outside")]
    [InlineData("coredef.json", "currencies.currencyMultiplier", "-2", "currencies.currencyMultiplier: -2 is outside")]
    [InlineData("sections.json", "sections[2].lenght", "0", "sections[2].lenght: 0 is outside [4, 500]")]
    [InlineData("sections.json", "sections[2].groups[0].xCount", "30000", "sections[2].groups[0].xCount: 30000 is outside [1, 100]")]
    [InlineData("sections.json", "sections[2].groups[1]", "{\"at\":[0,30],\"xCount\":100,\"zCount\":100,\"pool\":[{\"template\":\"Enemy\"}]}", "sections[2].groups[1]: about 10000 places, a group holds at most 400")]
    [InlineData("sections.json", "sections[3].name", "\"Meadow\"", "sections[3].name: \"Meadow\", two sections have this name")]
    [InlineData("sections.json", "sections", "[]", "sections: [], there must be at least one section")]
    [InlineData("sections.json", "sections[5].name", "\"Elsewhere\"", "coredef.json needs what it lacks (sections[3]: no Section template named 'Outpost')")]
    [InlineData("sections.json", "sections[2].groups[0].pattern", "\"gird\"", "sections[2].groups[0].pattern: \"gird\", no placement pattern has this name")]
    [InlineData("sections.json", "sections[5].placed[0].template", "\"Nowhere\"", "sections[5].placed[0].template: \"Nowhere\", no template has this name")]
    [InlineData("coredef.json", "player", "{}", "player.prefab: missing, the match has no leader")]
    [InlineData("coredef.json", "player.moveSpeed", null, "player.moveSpeed: 0 is outside [0.1, 50]")]
    [InlineData("units.json", "tower.spawns", "\"Soldier\"", "tower.spawns: \"Soldier\", a tower spawns one of Enemy, Brute")]
    public void AValueOutsideItsRangeRefusesTheFileAndTheBuiltInCopyIsPlayed(string file, string path, string? value, string expected)
    {
        string text = Edit(file, path, value);
        var (content, host) = Load(file, text);

        // One bad value gives one entry: neither a follow-up error nor an extra warning is
        // accepted.
        var error = Assert.Single(host.Log.Entries, e => e.Level >= LogLevel.Warning);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.StartsWith(file + ": ", error.Message, StringComparison.Ordinal);
        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
        Assert.EndsWith("the file is refused and the built-in copy is used", error.Message, StringComparison.Ordinal);

        var shipped = Shipped.Value;
        // These fields are among those the rows edit, so an edited value that slipped through
        // would show here.
        Assert.Equal(shipped.Content.Units.enemy.currenciesOnKill, content.Units.enemy.currenciesOnKill);
        Assert.Equal(shipped.Content.Units.tower.spawnDelay, content.Units.tower.spawnDelay);
        Assert.Equal(shipped.Content.CoreDef.levels.Count, content.CoreDef.levels.Count);
        // The preview covers what single fields miss, such as the layout of sections and groups.
        Assert.Equal(shipped.Level3, Preview(content, 3));
    }

    /// <summary>
    /// Covers broken syntax, empty text, and a well-formed object that repeats a member name.
    /// </summary>
    [Theory]
    [InlineData("units.json", "{ not json")]
    [InlineData("coredef.json", "")]
    [InlineData("sections.json", "{\"sections\":[{\"name\":\"A\",\"name\":\"B\"}]}")]
    public void TextThatIsNotADefinitionIsRefusedTheSameWay(string file, string text)
    {
        var (content, host) = Load(file, text);
        var error = Assert.Single(host.Log.Entries, e => e.Level >= LogLevel.Warning);
        Assert.StartsWith(file + ": ", error.Message, StringComparison.Ordinal);
        Assert.EndsWith("the built-in copy is used", error.Message, StringComparison.Ordinal);
        Assert.Equal(Shipped.Value.Level0, Preview(content, 0));
    }

    /// <summary>
    /// Collects the public number fields reachable from the three file types that have neither a
    /// ValidRange attribute nor an entry in ruled. The failure then lists all the missing names at
    /// once.
    /// </summary>
    [Fact]
    public void EveryNumberOfTheDefinitionFilesHasADocumentedRange()
    {
        // The pool elements' difficulty and weight are generic toolkit fields: their range is a rule.
        var ruled = new HashSet<string> { "RandomPoolElement`1.element", "RandomPoolElement`1.weight" };
        var missing = new List<string>();
        var seen = new HashSet<Type>();
        void Walk(Type type)
        {
            // Stops at types already visited, which also ends cycles, and at engine objects, whose
            // fields are not walked as definition data.
            if (!seen.Add(type) || typeof(EngineObject).IsAssignableFrom(type))
            {
                return;
            }
            foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public))
            {
                var t = field.FieldType;
                // An optional number is held to the same rule as a plain one.
                t = Nullable.GetUnderlyingType(t) ?? t;
                if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
                {
                    var element = t.GetGenericArguments()[0];
                    if (element != typeof(System.Numerics.Vector2) && element != typeof(System.Numerics.Vector3))
                    {
                        // The list itself is no number, so its element type is walked and the
                        // field is done.
                        Walk(element);
                        continue;
                    }
                    // A list of points carries its range on the list.
                    t = element;
                }
                bool number = t == typeof(int) || t == typeof(long) || t == typeof(float) || t == typeof(double)
                    || t == typeof(System.Numerics.Vector2) || t == typeof(System.Numerics.Vector3);
                // The name of a generic type carries its arity and not its argument, so
                // "RandomPoolElement`1.weight" matches for every element type.
                string name = field.DeclaringType!.Name + "." + field.Name;
                if (number && field.GetCustomAttribute<ValidRangeAttribute>() is null && !ruled.Contains(name))
                {
                    missing.Add(name);
                }
                if (t.IsClass && t != typeof(string))
                {
                    Walk(t);
                }
            }
        }
        Walk(typeof(UnitsFile));
        Walk(typeof(SectionLibraryFile));
        Walk(typeof(CoreDef));
        Assert.Empty(missing);
        // Guards the walk itself: if it stopped at the top types, missing would be empty and prove
        // nothing.
        Assert.Contains(typeof(LevelDef), seen);
        Assert.Contains(typeof(GroupDescription), seen);
    }
}
