namespace ArmyRunner.Engine;

/// <summary>
/// An attack-decay-sustain-release envelope in seconds (sustain is a level in 0..1). The
/// release runs over the end of the sound: a note of length L holds until L - release.
/// </summary>
public readonly struct SynthEnvelope
{
    public SynthEnvelope(float attack, float decay, float sustain, float release)
    {
        Attack = MathF.Max(0f, attack);
        Decay = MathF.Max(0f, decay);
        Sustain = Math.Clamp(sustain, 0f, 1f);
        Release = MathF.Max(0f, release);
    }

    public float Attack { get; }

    public float Decay { get; }

    public float Sustain { get; }

    public float Release { get; }

    /// <summary>Short click-free blip: the body of UI and pickup sounds.</summary>
    public static SynthEnvelope Pluck => new(0.005f, 0.08f, 0.35f, 0.06f);

    /// <summary>Fast attack, quick fall to silence (hits, drums).</summary>
    public static SynthEnvelope Percussive => new(0.002f, 0.12f, 0f, 0.02f);

    /// <summary>Soft swell for held notes.</summary>
    public static SynthEnvelope Pad => new(0.08f, 0.2f, 0.7f, 0.15f);

    /// <summary>Level of a sound of <paramref name="length"/> seconds at <paramref name="time"/> seconds.</summary>
    public float Level(float time, float length)
    {
        if (time < 0f || time >= length)
        {
            return 0f;
        }
        float gate = MathF.Max(0f, length - Release);
        if (time < gate || Release <= 0f)
        {
            return Held(time);
        }
        float atGate = Held(gate);
        return atGate * (1f - ((time - gate) / Release));
    }

    private float Held(float time)
    {
        if (time < Attack)
        {
            return time / Attack;
        }
        time -= Attack;
        if (time < Decay)
        {
            return 1f - ((1f - Sustain) * (time / Decay));
        }
        return Sustain;
    }
}
