using System.Reflection;
using System.Text;

namespace ArmyRunner.Engine;

/// <summary>
/// Text resources shipped inside the game's assemblies (the definition files under assets/,
/// embedded as "assets/&lt;path&gt;"). A name is looked up as given, then as "assets/" + name,
/// then as "assets/" + name + ".json", in each registered assembly in registration order.
/// </summary>
public sealed class BuiltInResources
{
    private readonly List<Assembly> assemblies = new();
    private readonly EngineLog log;

    internal BuiltInResources(EngineLog log)
    {
        this.log = log;
    }

    public IReadOnlyList<Assembly> Assemblies => assemblies;

    /// <summary>Adds an assembly to search (once; registering it again does nothing).</summary>
    public void Register(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        if (!assemblies.Contains(assembly))
        {
            assemblies.Add(assembly);
        }
    }

    public bool Exists(string name) => Find(name, out _, out _);

    /// <summary>The resource's text, or false when no registered assembly has it.</summary>
    public bool TryLoadText(string name, out string text)
    {
        text = "";
        if (!Find(name, out var assembly, out var resourceName))
        {
            return false;
        }
        using var stream = assembly!.GetManifestResourceStream(resourceName!);
        if (stream is null)
        {
            return false;
        }
        using var reader = new StreamReader(stream, Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        text = reader.ReadToEnd();
        return true;
    }

    /// <summary>The resource's text, or null (with an error logged) when there is none.</summary>
    public string? LoadText(string name)
    {
        if (TryLoadText(name, out string text))
        {
            return text;
        }
        log.Error("No built-in resource named " + name);
        return null;
    }

    /// <summary>
    /// A record read from the JSON resource, or null with the reason logged (no such resource,
    /// or text that does not describe a <typeparamref name="T"/>).
    /// </summary>
    public T? Load<T>(string name) where T : class
    {
        string? text = LoadText(name);
        if (text is null)
        {
            return null;
        }
        try
        {
            return JsonRecordSerializer.Deserialize<T>(text);
        }
        catch (Exception ex)
        {
            log.Exception(ex, this);
            log.Error("The built-in resource " + name + " is not a valid " + typeof(T).Name);
            return null;
        }
    }

    private bool Find(string name, out Assembly? owner, out string? resourceName)
    {
        ArgumentNullException.ThrowIfNull(name);
        foreach (var candidate in new[] { name, "assets/" + name, "assets/" + name + ".json" })
        {
            foreach (var assembly in assemblies)
            {
                if (assembly.GetManifestResourceInfo(candidate) is not null)
                {
                    owner = assembly;
                    resourceName = candidate;
                    return true;
                }
            }
        }
        owner = null;
        resourceName = null;
        return false;
    }

    public override string ToString() => "BuiltInResources";
}
