namespace ArmyRunner.Engine;

/// <summary>
/// A sound held in memory: interleaved float PCM samples in -1..1 at a sample rate. Clips are
/// made in code (see <see cref="AudioSynth"/>) and shared by every source that plays them.
/// </summary>
public sealed class AudioClip : DefinitionAsset
{
    private readonly float[] samples;

    public AudioClip(string name, int sampleRate, int channels, float[] samples)
    {
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        if (samples.Length % channels != 0)
        {
            throw new ArgumentException($"{samples.Length} samples do not divide into {channels} channels.", nameof(samples));
        }
        this.name = name ?? "";
        SampleRate = sampleRate;
        Channels = channels;
        this.samples = samples;
    }

    public int SampleRate { get; }

    public int Channels { get; }

    /// <summary>Samples per channel.</summary>
    public int FrameCount => samples.Length / Channels;

    /// <summary>Length in seconds at pitch 1.</summary>
    public float Length => FrameCount / (float)SampleRate;

    /// <summary>The interleaved samples.</summary>
    public ReadOnlySpan<float> Samples => samples;

    public override string ToString() => $"{name} ({Length:0.###} s, {SampleRate} Hz, {Channels} ch)";
}
