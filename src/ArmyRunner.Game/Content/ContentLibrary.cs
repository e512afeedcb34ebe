using System.Text.Json;
using ArmyRunner.Engine;

/// <summary>
/// Every template of the game, built in code from the definition files, and the gameplay
/// definition that refers to them by name. The window, the headless host and the tests all
/// use the same library.
/// </summary>
public sealed class ContentLibrary
{
    private readonly Dictionary<string, SceneObject> templates = new(StringComparer.Ordinal);

    public CoreDef CoreDef { get; private set; } = new();

    public ContentKit Kit { get; } = new();

    public AudioContent Audio { get; } = new();

    public UnitsFile Units { get; private set; } = new();

    public IReadOnlyDictionary<string, SceneObject> Templates => templates;

    private ZORV.KestroToolkit.Localization.LocalesList? locales;

    /// <summary>The languages of the game, read from the locale files on first use.</summary>
    public ZORV.KestroToolkit.Localization.LocalesList Locales
    {
        get => locales ??= LocaleFiles.Load();
        set => locales = value;
    }

    /// <summary>Builds the library from the game's definition files.</summary>
    public static ContentLibrary Load()
        => Load(GameAssets.ReadText("units.json"), GameAssets.ReadText("sections.json"), GameAssets.ReadText("coredef.json"));

    /// <summary>Builds the library from given definition texts (a null text logs an error and is skipped).</summary>
    public static ContentLibrary Load(string? unitsJson, string? sectionsJson, string? coreDefJson)
    {
        var library = new ContentLibrary();
        library.Units = library.Read<UnitsFile>(unitsJson, "units.json") ?? new UnitsFile();
        ArmyContent.Build(library, library.Units, library.Kit, library.Audio);
        library.LoadSections(sectionsJson);
        library.LoadCoreDef(coreDefJson);
        return library;
    }

    public SceneObject? Template(string name) => templates.TryGetValue(name, out var t) ? t : null;

    public T? Template<T>(string name) where T : class => Template(name)?.GetComponent<T>();

    public void Add(SceneObject template)
    {
        if (!templates.TryAdd(template.Name, template))
        {
            Log.Error($"Two templates are named '{template.Name}'; the second is ignored");
        }
    }

    private void LoadSections(string? json)
    {
        var file = Read<SectionLibraryFile>(json, "sections.json");
        if (file is null)
        {
            return;
        }
        foreach (var d in file.sections)
        {
            if (string.IsNullOrWhiteSpace(d.name))
            {
                Log.Error("sections.json: a section has no name; it is skipped");
                continue;
            }
            Add(SectionBuilder.Build(d, this, Kit).SceneObject);
        }
    }

    private void LoadCoreDef(string? json)
    {
        var def = new CoreDef { name = "CoreDef" };
        CoreDef = def;
        Apply(json, "coredef.json", def);
    }

    private T? Read<T>(string? json, string source) where T : class, new()
    {
        var value = new T();
        return Apply(json, source, value) ? value : null;
    }

    /// <summary>Applies a definition text onto <paramref name="target"/>; false (logged) when there is none or it is not JSON.</summary>
    private bool Apply(string? json, string source, object target)
    {
        if (json is null)
        {
            return false;
        }
        try
        {
            using var doc = JsonDocument.Parse(json);
            new DefinitionReader(source, Resolve).Apply(doc.RootElement, target);
            return true;
        }
        catch (JsonException ex)
        {
            Log.Error($"{source} is not valid JSON: {ex.Message}");
            return false;
        }
    }

    private object? Resolve(Type type, string name)
    {
        var obj = Template(name);
        if (obj is null)
        {
            return null;
        }
        return type == typeof(SceneObject) ? obj : FindComponent(obj, type);
    }

    private static object? FindComponent(SceneObject obj, Type type)
    {
        foreach (var c in obj.Components)
        {
            if (type.IsInstanceOfType(c))
            {
                return c;
            }
        }
        return null;
    }
}
