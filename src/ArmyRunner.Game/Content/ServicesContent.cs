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
    {
        string? builtIn = GameAssets.ReadBuiltIn(FileName);
        if (json != null)
        {
            if (TryRead(json, out var file, out string problem))
            {
                return file;
            }
            Log.Error(json == builtIn
                ? $"{FileName}: {problem}; the built-in copy itself is refused"
                : $"{FileName}: {problem}; the file is refused and the built-in copy is used");
            if (json == builtIn)
            {
                return new ServicesFile();
            }
        }
        if (builtIn == null)
        {
            return new ServicesFile();
        }
        if (!TryRead(builtIn, out var fallback, out string builtInProblem))
        {
            Log.Error($"{FileName}: {builtInProblem}; the built-in copy itself is refused");
            return new ServicesFile();
        }
        return fallback;
    }

    // Each section of the file fills one of the definitions the services hold (they are shared
    // definition assets, so the mapper reads each one as a whole record of its own).
    private static bool TryRead(string text, out ServicesFile file, out string problem)
    {
        file = new ServicesFile();
        problem = "";
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = "expected an object";
                return false;
            }
            foreach (var section in doc.RootElement.EnumerateObject())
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
                    problem = $"{section.Name}: no such section (vantle, cohorts, adsSimulator, rating)";
                    return false;
                }
                var options = new JsonReadOptions();
                JsonRecordSerializer.Populate(section.Value.GetRawText(), target, options);
                if (options.Notes.Count > 0)
                {
                    problem = $"{section.Name}: {options.Notes[0]}";
                    return false;
                }
            }
            return true;
        }
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidOperationException or ArgumentException)
        {
            problem = ex.Message;
            file = new ServicesFile();
            return false;
        }
    }
}
