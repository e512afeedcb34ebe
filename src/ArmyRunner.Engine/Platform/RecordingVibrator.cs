namespace ArmyRunner.Engine;

/// <summary>
/// A vibrator for hosts without vibration hardware (the desktop window, headless runs, tests):
/// it behaves like a modern device with amplitude control and keeps every pulse it was asked for,
/// so the window can show it (a screen shake) and tests can read it back.
/// </summary>
public sealed class RecordingVibrator : IVibratorService
{
    private const float MaxAmplitude = 255f;

    // A long session vibrates at every placed soldier: keep the recent history only, and let a
    // host that never drains (headless) drop the oldest pending pulses.
    private const int MaxKept = 1024;
    private const int MaxPending = 64;
    private readonly List<VibrationPulse> pulses = new(32);
    private readonly Queue<VibrationPulse> pending = new(32);

    public RecordingVibrator(int sdkLevel = 33)
    {
        SdkLevel = sdkLevel;
    }

    public int SdkLevel { get; }

    public int DefaultAmplitude => IVibratorService.DefaultAmplitudeValue;

    /// <summary>The recent pulses (up to about a thousand, since creation or the last <see cref="Clear"/>), oldest first.</summary>
    public IReadOnlyList<VibrationPulse> Pulses => pulses;

    /// <summary>Number of <see cref="Cancel"/> calls.</summary>
    public int CancelCount { get; private set; }

    public bool HasVibrator() => true;

    public bool HasAmplitudeControl() => SdkLevel >= 26;

    public void Vibrate(long milliseconds) => Add(milliseconds, DefaultAmplitude);

    public void Vibrate(long[] pattern, int repeat) => Add(SumOn(pattern), DefaultAmplitude);

    public void VibrateOneShot(long milliseconds, int amplitude) => Add(milliseconds, amplitude);

    public void VibrateWaveform(long[] timings, int[]? amplitudes, int repeat)
    {
        int strongest = DefaultAmplitude;
        if (amplitudes is not null)
        {
            foreach (var a in amplitudes)
            {
                strongest = Math.Max(strongest, a);
            }
        }
        Add(SumOn(timings), strongest);
    }

    public void Cancel()
    {
        CancelCount++;
        pending.Clear();
    }

    /// <summary>Takes the oldest pulse not yet taken (the window drains these into screen shakes).</summary>
    public bool TryTakePending(out VibrationPulse pulse) => pending.TryDequeue(out pulse);

    public void Clear()
    {
        pulses.Clear();
        pending.Clear();
        CancelCount = 0;
    }

    /// <summary>Strength of an amplitude on a 0 to 1 scale; the device default is full strength.</summary>
    public static float StrengthOf(int amplitude)
        => amplitude < 0 ? 1f : Math.Clamp(amplitude / MaxAmplitude, 0f, 1f);

    private void Add(long milliseconds, int amplitude)
    {
        var pulse = new VibrationPulse(StrengthOf(amplitude), Math.Max(0, milliseconds) / 1000f, amplitude, milliseconds);
        if (pulses.Count >= MaxKept)
        {
            pulses.RemoveRange(0, MaxKept / 2);
        }
        pulses.Add(pulse);
        if (pending.Count >= MaxPending)
        {
            pending.Dequeue();
        }
        pending.Enqueue(pulse);
    }

    // Patterns alternate off and on durations, starting with an off one.
    private static long SumOn(long[] pattern)
    {
        long on = 0;
        for (int i = 1; i < pattern.Length; i += 2)
        {
            on += pattern[i];
        }
        return on;
    }
}
