namespace ArmyRunner.Engine;

/// <summary>
/// Makes mono clips in code: single tones (with an optional pitch sweep) and short note
/// sequences for music loops. The game's sounds are synthesised at start-up, so no sound file
/// is shipped. Output is deterministic.
/// </summary>
public static class AudioSynth
{
    public const int DefaultSampleRate = 44100;

    public static float MidiToFrequency(float midi) => 440f * MathF.Pow(2f, (midi - 69f) / 12f);

    /// <summary>
    /// One tone of <paramref name="duration"/> seconds, its pitch gliding from
    /// <paramref name="frequency"/> to <paramref name="endFrequency"/> (same pitch when not positive).
    /// </summary>
    public static AudioClip Tone(
        string name,
        Waveform waveform,
        float frequency,
        float duration,
        SynthEnvelope envelope,
        float volume = 0.5f,
        float endFrequency = 0f,
        int sampleRate = DefaultSampleRate,
        uint seed = 1)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        int frames = Math.Max(1, (int)MathF.Round(MathF.Max(0f, duration) * sampleRate));
        return new AudioClip(name, sampleRate, 1, frames,
            () => ToneSamples(frames, waveform, frequency, duration, envelope, volume, endFrequency, sampleRate, seed));
    }

    private static float[] ToneSamples(int frames, Waveform waveform, float frequency, float duration, SynthEnvelope envelope,
        float volume, float endFrequency, int sampleRate, uint seed)
    {
        var samples = new float[frames];
        float end = endFrequency > 0f ? endFrequency : frequency;
        uint noise = seed == 0 ? 1u : seed;
        double phase = 0;
        for (int i = 0; i < frames; i++)
        {
            float t = i / (float)sampleRate;
            float progress = frames > 1 ? i / (float)(frames - 1) : 0f;
            float f = frequency + ((end - frequency) * progress);
            float v = Oscillator(waveform, (float)phase, ref noise);
            samples[i] = Math.Clamp(v * volume * envelope.Level(t, duration), -1f, 1f);
            phase += f / sampleRate;
            phase -= Math.Floor(phase);
        }
        return samples;
    }

    /// <summary>
    /// Notes played one voice each and summed. The clip lasts <paramref name="lengthBeats"/>
    /// beats (a whole loop, so it repeats in time), or up to the end of the last note when not
    /// positive. Notes running past the end are cut there.
    /// </summary>
    public static AudioClip Sequence(
        string name,
        SynthNote[] notes,
        float beatsPerMinute,
        Waveform waveform,
        SynthEnvelope envelope,
        float volume = 0.3f,
        float lengthBeats = 0f,
        int sampleRate = DefaultSampleRate,
        uint seed = 1)
    {
        ArgumentNullException.ThrowIfNull(notes);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        if (beatsPerMinute <= 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(beatsPerMinute), beatsPerMinute, "The tempo must be positive.");
        }
        float beat = 60f / beatsPerMinute;
        float totalBeats = lengthBeats;
        if (totalBeats <= 0f)
        {
            foreach (var n in notes)
            {
                totalBeats = MathF.Max(totalBeats, n.StartBeat + n.LengthBeats);
            }
        }
        int frames = Math.Max(1, (int)MathF.Round(totalBeats * beat * sampleRate));
        // An array (copied, so the caller may reuse it), not a span: a span over the note struct
        // is framework code that start-up would compile.
        var score = (SynthNote[])notes.Clone();
        return new AudioClip(name, sampleRate, 1, frames, () => SequenceSamples(frames, score, beat, waveform, envelope, volume, sampleRate, seed));
    }

    private static float[] SequenceSamples(int frames, SynthNote[] notes, float beat, Waveform waveform, SynthEnvelope envelope,
        float volume, int sampleRate, uint seed)
    {
        var samples = new float[frames];
        uint noise = seed == 0 ? 1u : seed;
        foreach (var n in notes)
        {
            float length = n.LengthBeats * beat;
            int first = (int)MathF.Round(n.StartBeat * beat * sampleRate);
            int count = (int)MathF.Round(length * sampleRate);
            float f = MidiToFrequency(n.Midi);
            float gain = volume * Math.Clamp(n.Velocity, 0f, 1f);
            double phase = 0;
            for (int i = 0; i < count; i++)
            {
                int at = first + i;
                if (at < 0)
                {
                    continue;
                }
                if (at >= frames)
                {
                    break;
                }
                float t = i / (float)sampleRate;
                samples[at] += Oscillator(waveform, (float)phase, ref noise) * gain * envelope.Level(t, length);
                phase += f / sampleRate;
                phase -= Math.Floor(phase);
            }
        }
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] = Math.Clamp(samples[i], -1f, 1f);
        }
        return samples;
    }

    /// <summary>Sums mono clips of one sample rate into one, as long as the longest.</summary>
    public static AudioClip Mix(string name, params AudioClip[] clips)
    {
        ArgumentNullException.ThrowIfNull(clips);
        if (clips.Length == 0)
        {
            throw new ArgumentException("Nothing to mix.", nameof(clips));
        }
        int rate = clips[0].SampleRate;
        int frames = 0;
        foreach (var c in clips)
        {
            if (c.SampleRate != rate || c.Channels != 1)
            {
                throw new ArgumentException($"Clip '{c.name}' is not mono at {rate} Hz.", nameof(clips));
            }
            frames = Math.Max(frames, c.FrameCount);
        }
        var samples = new float[frames];
        foreach (var c in clips)
        {
            var src = c.Samples;
            for (int i = 0; i < src.Length; i++)
            {
                samples[i] += src[i];
            }
        }
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] = Math.Clamp(samples[i], -1f, 1f);
        }
        return new AudioClip(name, rate, 1, samples);
    }

    private static float Oscillator(Waveform waveform, float phase, ref uint noise)
    {
        switch (waveform)
        {
            case Waveform.Square:
                return phase < 0.5f ? 1f : -1f;
            case Waveform.Triangle:
                return phase < 0.5f ? (4f * phase) - 1f : 3f - (4f * phase);
            case Waveform.Saw:
                return (2f * phase) - 1f;
            case Waveform.Noise:
                // xorshift32: the same clip on every run.
                noise ^= noise << 13;
                noise ^= noise >> 17;
                noise ^= noise << 5;
                return (noise / (float)uint.MaxValue * 2f) - 1f;
            default:
                return MathF.Sin(phase * MathF.PI * 2f);
        }
    }
}
