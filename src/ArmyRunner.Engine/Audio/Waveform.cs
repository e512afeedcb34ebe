namespace ArmyRunner.Engine;

/// <summary>The oscillator shapes of <see cref="AudioSynth"/>.</summary>
public enum Waveform
{
    Sine,
    Square,
    Triangle,
    Saw,

    /// <summary>White noise (the frequency is ignored).</summary>
    Noise,
}
