using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using ArmyRunner.Engine;

/// <summary>
/// What a warm-up builds, for level designers: the sections in path order with their
/// template name, world position and yaw. The same index and seed give the same text.
/// </summary>
public static class LevelPreview
{
    public readonly record struct Entry(string Name, Vector3 Position, float Yaw);

    /// <summary>Warms the level up headless and lists its sections.</summary>
    public static List<Entry> Build(HeadlessHost host, long levelIndex, int seed, ContentLibrary? content = null)
    {
        var scene = GameScene.Build(host.Runtime, content, withApp: false);
        host.Step();
        scene.Core.Warmup(levelIndex, seed);
        var entries = new List<Entry>();
        foreach (var section in scene.Core.CurrentLevel)
        {
            float yaw = section.Transform.EulerAngles.Y;
            if (yaw > 180f)
            {
                yaw -= 360f;
            }
            entries.Add(new Entry(section.SceneObject.Name, section.Transform.Position, yaw));
        }
        return entries;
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
        }
        return sb.ToString();
    }

    public static string ToJson(long levelIndex, int seed, List<Entry> entries)
    {
        using var stream = new MemoryStream();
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
                w.WriteNumberValue(Math.Round(e.Position.X, 3));
                w.WriteNumberValue(Math.Round(e.Position.Y, 3));
                w.WriteNumberValue(Math.Round(e.Position.Z, 3));
                w.WriteEndArray();
                w.WriteNumber("yaw", Math.Round(e.Yaw, 3));
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray()) + "\n";
    }
}
