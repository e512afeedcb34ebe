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

    /// <summary>
    /// Builds the library from given definition texts. A text that is null, or that the
    /// definition rules refuse (logged once, naming the file, field and value), is replaced by the
    /// game's built-in copy of that file.
    /// </summary>
    public static ContentLibrary Load(string? unitsJson, string? sectionsJson, string? coreDefJson)
    {
        var library = new ContentLibrary();
        library.Units = DefinitionLoader.Load("units.json", unitsJson, static () => new UnitsFile(), null, DefinitionRules.CheckUnits);
        ArmyContent.Build(library, library.Units, library.Kit, library.Audio);
        library.BuildSections(DefinitionLoader.Load("sections.json", sectionsJson, static () => new SectionLibraryFile(), null, DefinitionRules.CheckSections));
        library.CoreDef = DefinitionLoader.Load("coredef.json", coreDefJson, static () => new CoreDef { name = "CoreDef" }, library.Resolve, DefinitionRules.CheckCoreDef);
        return library;
    }

    public SceneObject? Template(string name) => templates.TryGetValue(name, out var t) ? t : null;

    public T? Template<T>(string name) where T : class
    {
        var template = Template(name);
        return template != null ? template.GetComponent<T>() : null;
    }

    public void Add(SceneObject template)
    {
        if (!templates.TryAdd(template.Name, template))
        {
            Log.Error($"Two templates are named '{template.Name}'; the second is ignored");
        }
    }

    private void BuildSections(SectionLibraryFile file)
    {
        foreach (var d in file.sections)
        {
            Add(SectionBuilder.Build(d, this, Kit).SceneObject);
        }
    }

    private object? Resolve(Type type, string name)
    {
        var obj = Template(name);
        if (obj == null)
        {
            return null;
        }
        return type == typeof(SceneObject) ? obj : FindComponent(obj, type);
    }

    private static Component? FindComponent(SceneObject obj, Type type)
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
