namespace ArmyRunner.Engine;

/// <summary>One note of an <see cref="AudioSynth.Sequence"/>: a MIDI pitch (69 = A4 = 440 Hz), when it starts and how long it lasts, in beats.</summary>
public readonly struct SynthNote
{
    public SynthNote(float midi, float startBeat, float lengthBeats, float velocity = 1f)
    {
        Midi = midi;
        StartBeat = startBeat;
        LengthBeats = lengthBeats;
        Velocity = velocity;
    }

    public float Midi { get; }

    public float StartBeat { get; }

    public float LengthBeats { get; }

    /// <summary>Loudness, 0..1.</summary>
    public float Velocity { get; }
}
