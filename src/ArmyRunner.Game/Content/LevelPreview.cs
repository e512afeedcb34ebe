/*
 * Warms up a level in a scene built without the app shell, then reads the result back from the
 * scene's objects. Build turns each section of the current level into an Entry, and Placements
 * fills in its contents from the PatternLabel components below it. ToText and ToJson format that
 * list and only print the index and seed they are given, so the caller must pass the values used
 * for Build.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using ArmyRunner.Engine;

/// <summary>
/// What a warm-up builds, for level designers: the sections in path order with their
/// template name, world position and yaw, and under each what it places (kind, count and the
/// pattern that laid it out), so a level can be read without playing it. The same index and
/// seed give the same text.
/// </summary>
public static class LevelPreview
{
    /// <summary>Templates of one kind that one group (or one direct placement) of a section put down.</summary>
    public readonly record struct Placement(string Kind, int Count, string Pattern);

    /// <summary>
    /// Equality compares the Placements list by reference, so entries from two builds differ even
    /// when their contents match.
    /// </summary>
    public readonly record struct Entry(string Name, Vector3 Position, float Yaw, List<Placement> Placements);

    /// <summary>Warms the level up headless and lists its sections.</summary>
    public static List<Entry> Build(HeadlessHost host, long levelIndex, int seed, ContentLibrary? content = null)
    {
        var scene = GameScene.Build(host.Runtime, content, withApp: false);
        // Runs between adding the scene and the warm-up, so the new objects go through one host
        // step before the match controller is used.
        host.Step();
        scene.Core.Warmup(levelIndex, seed);
        var entries = new List<Entry>();
        foreach (var section in scene.Core.CurrentLevel)
        {
            float yaw = section.Transform.EulerAngles.Y;
            // Brings a yaw above 180 into the negative half, so a slight left turn reads as -10
            // rather than 350; exactly 180 stays as it is.
            if (yaw > 180f)
            {
                yaw -= 360f;
            }
            entries.Add(new Entry(section.SceneObject.Name, section.Transform.Position, yaw, Placements(section.SceneObject)));
        }
        return entries;
    }

    /// <summary>Every group and direct placement under <paramref name="section"/>, in hierarchy order.</summary>
    public static List<Placement> Placements(SceneObject section)
    {
        var result = new List<Placement>();
        foreach (var label in section.GetComponentsInChildren<PatternLabel>(true))
        {
            // Here the label sits on the placed object itself, which gets its own entry of count
            // 1; two equal direct placements stay two entries.
            if (label.pattern == "placed")
            {
                Add(result, KindOf(label.SceneObject.Name), label.pattern);
                continue;
            }
            // Marks where this group's entries begin, so its children are merged among themselves
            // and not with an earlier group's. Children A, A, B, A give A x3 and B x1; a group
            // with no children adds nothing.
            int first = result.Count;
            foreach (var child in label.Transform.Children)
            {
                Add(result, KindOf(child.SceneObject.Name), label.pattern, first);
            }
        }
        return result;
    }

    /// <summary>
    /// With from at 0 or above, raises the count of a matching kind found from that index on; the
    /// default of -1 skips the search and appends.
    /// </summary>
    private static void Add(List<Placement> list, string kind, string pattern, int from = -1)
    {
        if (from >= 0)
        {
            for (int i = from; i < list.Count; i++)
            {
                if (list[i].Kind == kind)
                {
                    list[i] = list[i] with { Count = list[i].Count + 1 };
                    return;
                }
            }
        }
        list.Add(new Placement(kind, 1, pattern));
    }

    private static string KindOf(string objectName)
    {
        // Cuts one trailing "(Clone)", so "Wall(Clone)" and "Wall" count as the same kind.
        const string suffix = "(Clone)";
        return objectName.EndsWith(suffix, StringComparison.Ordinal) ? objectName[..^suffix.Length] : objectName;
    }

    public static string ToText(long levelIndex, int seed, List<Entry> entries)
    {
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"level {levelIndex} seed {seed}: {entries.Count} sections\n");
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            sb.Append(CultureInfo.InvariantCulture,
                $"{i,2} {e.Name,-10} pos=({e.Position.X:0.00}, {e.Position.Y:0.00}, {e.Position.Z:0.00}) yaw={e.Yaw:0.00}\n");
            foreach (var p in e.Placements)
            {
                sb.Append(CultureInfo.InvariantCulture, $"     {p.Kind,-10} x{p.Count,-3} {p.Pattern}\n");
            }
        }
        return sb.ToString();
    }

    public static string ToJson(long levelIndex, int seed, List<Entry> entries)
    {
        using var stream = new MemoryStream();
        // The writer's own block ends before the stream is read: disposing it flushes the buffered
        // end of the JSON, which ToArray would otherwise miss.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("level", levelIndex);
            w.WriteNumber("seed", seed);
            w.WriteStartArray("sections");
            foreach (var e in entries)
            {
                w.WriteStartObject();
                w.WriteString("name", e.Name);
                w.WriteStartArray("position");
                // Rounding as a double drops the noise of the float's conversion: 0.1f is written
                // as 0.1, not 0.10000000149.
                w.WriteNumberValue(Math.Round(e.Position.X, 3));
                w.WriteNumberValue(Math.Round(e.Position.Y, 3));
                w.WriteNumberValue(Math.Round(e.Position.Z, 3));
                w.WriteEndArray();
                w.WriteNumber("yaw", Math.Round(e.Yaw, 3));
                w.WriteStartArray("placements");
                foreach (var p in e.Placements)
                {
                    w.WriteStartObject();
                    w.WriteString("kind", p.Kind);
                    w.WriteNumber("count", p.Count);
                    w.WriteString("pattern", p.Pattern);
                    w.WriteEndObject();
                }
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray()) + "\n";
    }
}
