namespace ArmyRunner.Engine;

/// <summary>An exposed float of an <see cref="AudioMixer"/> (a volume in dB).</summary>
public sealed class AudioMixerParameter
{
    internal AudioMixerParameter(string name, float defaultValue)
    {
        Name = name;
        DefaultValue = defaultValue;
        Value = defaultValue;
    }

    public string Name { get; }

    public float DefaultValue { get; }

    public float Value { get; internal set; }
}
