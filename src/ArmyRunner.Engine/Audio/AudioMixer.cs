namespace ArmyRunner.Engine;

/// <summary>
/// A mixer: a tree of groups under "Master" whose volumes may follow exposed float parameters
/// (in dB) that game code sets by name. Shared by every source routed to it.
/// </summary>
public sealed class AudioMixer : DefinitionAsset
{
    private readonly List<AudioMixerParameter> parameters = new();
    private readonly List<AudioMixerGroup> groups = new();

    public AudioMixer()
        : this("Mixer")
    {
    }

    public AudioMixer(string name)
    {
        this.name = name;
        Master = new AudioMixerGroup(this, "Master", null, null);
        groups.Add(Master);
    }

    /// <summary>The root group; groups added without a parent sit under it.</summary>
    public AudioMixerGroup Master { get; }

    public IReadOnlyList<AudioMixerGroup> Groups => groups;

    public IReadOnlyList<AudioMixerParameter> ExposedParameters => parameters;

    /// <summary>Exposes a float parameter (dB) with its default value; exposing a name twice keeps the first.</summary>
    public AudioMixerParameter ExposeParameter(string parameterName, float defaultValue = 0f)
    {
        ArgumentException.ThrowIfNullOrEmpty(parameterName);
        return Find(parameterName) ?? Add(parameterName, defaultValue);
    }

    /// <summary>
    /// Adds a group under <paramref name="parent"/> (Master when empty). With a
    /// <paramref name="volumeParameter"/> its volume follows that exposed parameter (exposed
    /// here at 0 dB if it was not yet).
    /// </summary>
    public AudioMixerGroup AddGroup(string groupName, AudioMixerGroup? parent = null, string? volumeParameter = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(groupName);
        if (parent is not null && !ReferenceEquals(parent.Mixer, this))
        {
            throw new ArgumentException($"Group '{parent.name}' belongs to another mixer.", nameof(parent));
        }
        if (!string.IsNullOrEmpty(volumeParameter))
        {
            ExposeParameter(volumeParameter);
        }
        var group = new AudioMixerGroup(this, groupName, parent ?? Master, string.IsNullOrEmpty(volumeParameter) ? null : volumeParameter);
        groups.Add(group);
        return group;
    }

    /// <summary>The first group with this name, or null.</summary>
    public AudioMixerGroup? FindGroup(string groupName)
    {
        foreach (var g in groups)
        {
            if (g.name == groupName)
            {
                return g;
            }
        }
        return null;
    }

    /// <summary>Sets an exposed parameter; false (and nothing changes) when no parameter has that name.</summary>
    public bool SetFloat(string parameterName, float value)
    {
        var p = Find(parameterName);
        if (p is null || float.IsNaN(value))
        {
            return false;
        }
        p.Value = value;
        return true;
    }

    /// <summary>Reads an exposed parameter; false when no parameter has that name.</summary>
    public bool GetFloat(string parameterName, out float value)
    {
        var p = Find(parameterName);
        value = p?.Value ?? 0f;
        return p is not null;
    }

    /// <summary>Puts an exposed parameter back to its default value.</summary>
    public bool ClearFloat(string parameterName)
    {
        var p = Find(parameterName);
        if (p is null)
        {
            return false;
        }
        p.Value = p.DefaultValue;
        return true;
    }

    internal AudioMixerParameter? Find(string? parameterName)
    {
        if (parameterName is null)
        {
            return null;
        }
        foreach (var p in parameters)
        {
            if (p.Name == parameterName)
            {
                return p;
            }
        }
        return null;
    }

    private AudioMixerParameter Add(string parameterName, float defaultValue)
    {
        var p = new AudioMixerParameter(parameterName, defaultValue);
        parameters.Add(p);
        return p;
    }
}
