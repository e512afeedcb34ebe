using System.Text.Json;
using ArmyRunner.Engine;

/// <summary>
/// Reads the services' definitions (assets/services.json, an edited copy beside the executable
/// first). A missing or broken file is logged and leaves the built-in defaults in place, with
/// advertising off (no game id).
/// </summary>
public static class ServicesContent
{
    public const string FileName = "services.json";

    public static ServicesFile Load() => Load(GameAssets.ReadText(FileName));

    public static ServicesFile Load(string? json)
    {
        var file = new ServicesFile();
        if (json is null)
        {
            return file;
        }
        try
        {
            using var doc = JsonDocument.Parse(json);
            new DefinitionReader(FileName, static (_, _) => null).Apply(doc.RootElement, file);
        }
        catch (JsonException ex)
        {
            Log.Error($"{FileName} is not valid JSON: {ex.Message}");
        }
        return file;
    }
}
