namespace ArmyRunner.Engine;

/// <summary>
/// A group of an <see cref="AudioMixer"/> that sources route to. Its gain follows its exposed
/// volume parameter (or its own fixed <see cref="fixedVolumeDb"/>) times the gains of its parents.
/// </summary>
public sealed class AudioMixerGroup : DefinitionAsset
{
    private AudioMixerParameter? volume;

    /// <summary>Fixed volume in dB, used when the group has no volume parameter.</summary>
    public float fixedVolumeDb;

    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent, string? volumeParameter)
    {
        Mixer = mixer;
        this.name = name;
        Parent = parent;
        VolumeParameter = volumeParameter;
        volume = mixer.Find(volumeParameter);
    }

    public AudioMixer Mixer { get; }

    /// <summary>The group this one is mixed into; null for Master.</summary>
    public AudioMixerGroup? Parent { get; }

    /// <summary>Name of the exposed parameter this group's volume follows, or null.</summary>
    public string? VolumeParameter { get; }

    /// <summary>This group's own volume in dB (its parameter's value, else <see cref="fixedVolumeDb"/>).</summary>
    public float VolumeDb => volume?.Value ?? fixedVolumeDb;

    /// <summary>This group's own linear gain.</summary>
    public float Gain => Decibels.ToLinear(VolumeDb);

    /// <summary>The linear gain of a sound routed here: this group's gain times all its parents'.</summary>
    public float EffectiveGain
    {
        get
        {
            float gain = 1f;
            for (var g = this; g is not null && gain > 0f; g = g.Parent)
            {
                gain *= g.Gain;
            }
            return gain;
        }
    }

    public override string ToString() => Parent is null ? name : $"{Parent}/{name}";
}
