/*
 * Checks the sound synthesis of AudioSynth and the sample rules of AudioClip by looking straight
 * at the numbers, with no engine host or playback. Low sample rates keep the clips small and their
 * frame counts easy to work out. A synthesised clip knows its length from the start but makes its
 * samples when they are first read, so some checks depend on the order of reads. Energy measures
 * how loud a stretch of a clip is.
 */
namespace ArmyRunner.Engine.Tests.Audio;

public class AudioSynthTests
{
    [Theory]
    [InlineData(Waveform.Sine)]
    [InlineData(Waveform.Square)]
    [InlineData(Waveform.Triangle)]
    [InlineData(Waveform.Saw)]
    [InlineData(Waveform.Noise)]
    public void AToneLastsItsDurationWithinItsVolumeAndFadesOut(Waveform waveform)
    {
        var clip = AudioSynth.Tone("Hit", waveform, 440f, 0.25f, new SynthEnvelope(0.01f, 0.05f, 0.5f, 0.05f), volume: 0.8f, sampleRate: 8000);

        // 0.25 s at 8000 frames a second.
        Assert.Equal(2000, clip.FrameCount);
        Assert.Equal(0.25f, clip.Length, 5);
        Assert.Equal(1, clip.Channels);
        float peak = 0f;
        foreach (float s in clip.Samples)
        {
            peak = MathF.Max(peak, MathF.Abs(s));
        }
        // The upper bound is the volume asked for; the lower one shows that the tone is really
        // heard.
        Assert.InRange(peak, 0.5f, 0.8f);
        Assert.True(MathF.Abs(clip.Samples[^1]) < 0.01f, "the release ends in silence");
        // A clip that began above zero would start with a click; a square wave has no soft start
        // of its own, so the envelope must supply it.
        Assert.Equal(0f, clip.Samples[0]);
    }

    [Fact]
    public void ASynthesisedClipKnowsItsLengthBeforeItsSamplesAndMakesThemOnce()
    {
        SynthNote[] notes = [new(60, 0, 1), new(64, 1, 1)];
        var clip = AudioSynth.Sequence("Loop", notes, 120f, Waveform.Triangle, SynthEnvelope.Pad, 0.3f, 4f, sampleRate: 8000);

        // Has to come before the read of Samples, which is what triggers the synthesis. The length
        // is known without it: 4 beats at 120 a minute are 2 s, or 16000 frames.
        Assert.False(clip.IsSynthesised, "nothing is synthesised before the samples are read");
        Assert.Equal(16000, clip.FrameCount);
        Assert.Equal(2f, clip.Length, 5);
        var first = clip.Samples.ToArray();
        Assert.True(clip.IsSynthesised);
        Assert.Equal(16000, first.Length);
        Assert.Contains(first, s => s != 0f);
        // Compares the addresses of the first samples. Equal contents would prove nothing, since a
        // second synthesis would give the same values.
        Assert.True(System.Runtime.CompilerServices.Unsafe.AreSame(ref System.Runtime.InteropServices.MemoryMarshal.GetReference(clip.Samples),
            ref System.Runtime.InteropServices.MemoryMarshal.GetReference(clip.Samples)), "the same buffer is handed out each time");
    }

    [Theory]
    [InlineData(10, 9)]
    [InlineData(10, 11)]
    [InlineData(0, 1)]
    public void AClipWhoseSynthesisMakesTheWrongCountFailsLoudly(int frames, int made)
    {
        // Making the clip does not run the factory, so a wrong count shows only when the samples
        // are read. That is why this line stands outside Assert.Throws.
        var clip = new AudioClip("Bad", 8000, 1, frames, () => new float[made]);

        var error = Assert.Throws<InvalidOperationException>(() => clip.Samples.Length);
        Assert.Contains("Bad", error.Message, StringComparison.Ordinal);
        // A failed synthesis must not leave the clip marked as made.
        Assert.False(clip.IsSynthesised);
    }

    [Fact]
    public void ASineHasTheFrequencyAsked()
    {
        var clip = AudioSynth.Tone("A", Waveform.Sine, 100f, 1f, new SynthEnvelope(0f, 0f, 1f, 0f), volume: 1f, sampleRate: 8000);
        int crossings = 0;
        var s = clip.Samples;
        for (int i = 1; i < s.Length; i++)
        {
            // Counts the rises through zero. A second of 100 Hz has 100 cycles, but the start at
            // sample 0 has nothing before it to rise from, which leaves 99; rounding may add one.
            if (s[i - 1] < 0f && s[i] >= 0f)
            {
                crossings++;
            }
        }
        Assert.InRange(crossings, 99, 100);
    }

    [Fact]
    public void ASequenceLastsItsBeatsAndPlaysEachNoteInItsSlot()
    {
        // A beat at 120 a minute lasts 0.5 s, so the notes fill 0 to 0.5 s and 1 to 1.5 s. The
        // windows below lie inside the notes and the gaps, and the gaps must be exactly silent.
        SynthNote[] notes = [new(60, 0f, 1f), new(64, 2f, 1f)];
        var loop = AudioSynth.Sequence("Loop", notes, 120f, Waveform.Square, SynthEnvelope.Pluck, volume: 0.5f, lengthBeats: 4f, sampleRate: 1000);

        Assert.Equal(2f, loop.Length, 3);
        Assert.True(Energy(loop, 0.0f, 0.4f) > 0.01f, "first note");
        Assert.Equal(0f, Energy(loop, 0.55f, 0.95f));
        Assert.True(Energy(loop, 1.0f, 1.4f) > 0.01f, "second note");
        Assert.Equal(0f, Energy(loop, 1.55f, 2f));
        Assert.Equal(261.63f, AudioSynth.MidiToFrequency(60), 1);
    }

    [Fact]
    public void SynthesisIsDeterministicAndMixingSums()
    {
        var a = AudioSynth.Tone("Noise", Waveform.Noise, 0f, 0.1f, SynthEnvelope.Percussive, sampleRate: 8000);
        var b = AudioSynth.Tone("Noise", Waveform.Noise, 0f, 0.1f, SynthEnvelope.Percussive, sampleRate: 8000);
        // Even noise must come out the same each time, sample for sample.
        Assert.True(a.Samples.SequenceEqual(b.Samples));

        var half = new AudioClip("Half", 10, 1, [0.25f, 0.25f]);
        var longer = new AudioClip("Long", 10, 1, [0.5f, 0.5f, 0.9f, 0.9f]);
        var mixed = AudioSynth.Mix("Both", half, longer, longer);
        // The sums are cut off at 1: 0.25 + 0.5 + 0.5 = 1.25, and 0.9 + 0.9 = 1.8 once the short
        // clip has run out. The mix is as long as its longest clip.
        Assert.Equal([1f, 1f, 1f, 1f], mixed.Samples.ToArray());
        Assert.Throws<ArgumentException>(() => AudioSynth.Mix("Bad", half, new AudioClip("Stereo", 10, 2, new float[4])));
        // Three samples cannot be split over two channels. Samples handed over ready-made are
        // checked in the constructor.
        Assert.Throws<ArgumentException>(() => new AudioClip("Odd", 10, 2, new float[3]));
    }

    /// <summary>
    /// Sums absolute sample values from the first time up to, but not including, the second. It
    /// uses frame numbers as sample indexes, which holds for mono clips only, and the end may not
    /// lie past the clip's length.
    /// </summary>
    private static float Energy(AudioClip clip, float from, float to)
    {
        float sum = 0f;
        for (int i = (int)(from * clip.SampleRate); i < (int)(to * clip.SampleRate); i++)
        {
            sum += MathF.Abs(clip.Samples[i]);
        }
        return sum;
    }
}
