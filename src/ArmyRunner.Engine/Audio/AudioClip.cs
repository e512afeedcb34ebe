namespace ArmyRunner.Engine;

/// <summary>
/// A sound held in memory: interleaved float PCM samples in -1..1 at a sample rate. Clips are
/// made in code (see <see cref="AudioSynth"/>) and shared by every source that plays them. A
/// clip may be synthesised on first use of its samples: its length is known from the start, so
/// start-up does not pay for music that is not heard yet.
/// </summary>
public sealed class AudioClip : DefinitionAsset
{
    private readonly int frameCount;
    private Func<float[]>? synthesise;
    private float[]? samples;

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
        frameCount = samples.Length / channels;
    }

    /// <summary>
    /// A clip of <paramref name="frameCount"/> frames whose samples <paramref name="synthesise"/>
    /// makes the first time they are read (it must return exactly frames × channels samples).
    /// </summary>
    public AudioClip(string name, int sampleRate, int channels, int frameCount, Func<float[]> synthesise)
    {
        ArgumentNullException.ThrowIfNull(synthesise);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        ArgumentOutOfRangeException.ThrowIfNegative(frameCount);
        this.name = name ?? "";
        SampleRate = sampleRate;
        Channels = channels;
        this.frameCount = frameCount;
        this.synthesise = synthesise;
    }

    public int SampleRate { get; }

    public int Channels { get; }

    /// <summary>Samples per channel.</summary>
    public int FrameCount => frameCount;

    /// <summary>Length in seconds at pitch 1.</summary>
    public float Length => FrameCount / (float)SampleRate;

    /// <summary>The interleaved samples.</summary>
    public ReadOnlySpan<float> Samples => Volatile.Read(ref samples) ?? Synthesise();

    /// <summary>True once the samples exist (always for a clip made from given samples).</summary>
    public bool IsSynthesised => Volatile.Read(ref samples) is not null;

    private float[] Synthesise()
    {
        var make = synthesise;
        var made = make is not null ? make() : [];
        if (made.Length != frameCount * Channels)
        {
            throw new InvalidOperationException($"Clip '{name}' was synthesised with {made.Length} samples, not {frameCount * Channels}.");
        }
        // A clip is deterministic: should two threads race here, both make the same samples.
        var kept = Interlocked.CompareExchange(ref samples, made, null) ?? made;
        synthesise = null;
        return kept;
    }

    public override string ToString() => $"{name} ({Length:0.###} s, {SampleRate} Hz, {Channels} ch)";
}
