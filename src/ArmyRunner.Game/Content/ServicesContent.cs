using System.Text.Json;
using ArmyRunner.Engine;

/// <summary>
/// Reads the services' definitions (assets/services.json, an edited copy beside the executable
/// first). A missing file leaves the built-in copy in place; a broken one is refused with one
/// error naming the file and the field, and the built-in copy is used.
/// </summary>
public static class ServicesContent
{
    public const string FileName = "services.json";

    public static ServicesFile Load() => Load(GameAssets.ReadText(FileName));

    /// <summary>
    /// The services' definitions read from <paramref name="json"/>; a text the mapper cannot take
    /// exactly is refused with one error and the built-in copy is used instead.
    /// </summary>
    public static ServicesFile Load(string? json)
        => DefinitionLoader.Load(FileName, json, static () => new ServicesFile(), Read);

    // Each section of the file fills one of the definitions the services hold (they are shared
    // definition assets, so the mapper reads each one as a whole record of its own). A text that
    // is refused gives fresh defaults, never a half-read file.
    private static (bool Ok, ServicesFile File, string Problem) Read(string text)
    {
        var file = new ServicesFile();
        try
        {
            var root = JsonItem.Parse(text);
            if (root.Kind != JsonItemKind.Object)
            {
                return (false, file, "expected an object");
            }
            foreach (var section in root.Members)
            {
                object? target = section.Name switch
                {
                    "vantle" => file.vantle,
                    "cohorts" => file.cohorts,
                    "adsSimulator" => file.adsSimulator,
                    "rating" => file.rating,
                    _ => null,
                };
                if (target == null)
                {
                    return (false, new ServicesFile(), $"{section.Name}: no such section (vantle, cohorts, adsSimulator, rating)");
                }
                var options = new JsonReadOptions();
                JsonRecordSerializer.Populate(section.Value.RawText, target, options);
                if (options.Notes.Count > 0)
                {
                    return (false, new ServicesFile(), $"{section.Name}: {options.Notes[0]}");
                }
            }
            return (true, file, "");
        }
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidOperationException or ArgumentException)
        {
            return (false, new ServicesFile(), ex.Message);
        }
    }
}
