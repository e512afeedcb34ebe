using ArmyRunner.Engine;

/// <summary>
/// Every template of the game, built in code from the definition files, and the gameplay
/// definition that refers to them by name. The window, the headless host and the tests all
/// use the same library. Sections are built the first time they are needed (a level places
/// them, or <see cref="Template(string)"/> or <see cref="Templates"/> hands them out); the rest
/// is built by <see cref="Load()"/>.
/// </summary>
public sealed class ContentLibrary
{
    private readonly Dictionary<string, SceneObject> templates = new(StringComparer.Ordinal);

    public CoreDef CoreDef { get; private set; } = new();

    public ContentKit Kit { get; } = new();

    public AudioContent Audio { get; } = new();

    public UnitsFile Units { get; private set; } = new();

    /// <summary>Every template, each built in full (sections are otherwise built on first use).</summary>
    public IReadOnlyDictionary<string, SceneObject> Templates
    {
        get
        {
            foreach (var template in templates.Values)
            {
                template.EnsureBuilt();
            }
            return templates;
        }
    }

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
    /// game's built-in copy of that file. Sections and the gameplay definition are judged
    /// together: a sections.json that drops a section the gameplay definition needs is refused
    /// itself, rather than the definition that names it.
    /// </summary>
    public static ContentLibrary Load(string? unitsJson, string? sectionsJson, string? coreDefJson)
    {
        var library = new ContentLibrary();
        library.Units = DefinitionLoader.Load("units.json", unitsJson, static () => new UnitsFile(), null, DefinitionRules.CheckUnits);
        ArmyContent.Build(library, library.Units, library.Kit, library.Audio);
        string? builtInSections = GameAssets.ReadBuiltIn("sections.json");
        library.BuildSections(DefinitionLoader.Load("sections.json", sectionsJson, static () => new SectionLibraryFile(), null, library.CheckSections));
        if (sectionsJson is not null && sectionsJson != builtInSections && !library.TryCoreDef(coreDefJson) && !library.TryCoreDef(GameAssets.ReadBuiltIn("coredef.json")))
        {
            // Not even the built-in gameplay definition finds its sections: the sections file is at fault.
            library.TryCoreDef(GameAssets.ReadBuiltIn("coredef.json"), out string problem);
            DefinitionLoader.Refuse("sections.json", "coredef.json needs what it lacks (" + problem + ")");
            library.RemoveSections();
            library.BuildSections(DefinitionLoader.Load("sections.json", builtInSections, static () => new SectionLibraryFile(), null, library.CheckSections));
        }
        library.CoreDef = DefinitionLoader.Load("coredef.json", coreDefJson, NewCoreDef, library.Resolve, DefinitionRules.CheckCoreDef);
        return library;
    }

    private static CoreDef NewCoreDef() => new() { name = "CoreDef" };

    private void CheckSections(SectionLibraryFile file, List<string> problems) => DefinitionRules.CheckSections(file, problems, Template);

    private bool TryCoreDef(string? text) => TryCoreDef(text, out _);

    private bool TryCoreDef(string? text, out string problem)
    {
        problem = "no text";
        return text is not null && DefinitionLoader.TryRead<CoreDef>(text, NewCoreDef, Resolve, DefinitionRules.CheckCoreDef, out _, out problem);
    }

    private void RemoveSections()
    {
        var names = new List<string>();
        foreach (var pair in templates)
        {
            if (pair.Value.GetComponent<Section>() != null)
            {
                names.Add(pair.Key);
            }
        }
        foreach (var name in names)
        {
            templates.Remove(name);
        }
    }

    /// <summary>The template of that name, built in full, or null.</summary>
    public SceneObject? Template(string name)
    {
        if (!templates.TryGetValue(name, out var t))
        {
            return null;
        }
        t.EnsureBuilt();
        return t;
    }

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
            Add(SectionBuilder.BuildOnFirstUse(d, this, Kit).SceneObject);
        }
    }

    // The gameplay definition names sections it may never use: it holds their roots, and a
    // section is built when a level first places it.
    private object? Resolve(Type type, string name)
    {
        if (!templates.TryGetValue(name, out var obj))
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
