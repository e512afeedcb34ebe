namespace ArmyRunner.Engine;

/// <summary>
/// The device's vibrator, as the platform exposes it: the calls of Android's vibrator service
/// (duration-only vibrations for old devices, one-shot and waveform effects with amplitudes for
/// newer ones). A host registers its implementation with
/// <c>runtime.SetSingleton&lt;IVibratorService&gt;(...)</c>; with none registered nothing vibrates.
/// </summary>
public interface IVibratorService
{
    /// <summary>The platform value that means "the device's default amplitude".</summary>
    const int DefaultAmplitudeValue = -1;

    /// <summary>Platform API level (Android's SDK_INT); -1 when it cannot be read.</summary>
    int SdkLevel { get; }

    /// <summary>The amplitude constant that stands for the device default.</summary>
    int DefaultAmplitude { get; }

    bool HasVibrator();

    bool HasAmplitudeControl();

    /// <summary>Duration-only vibration (devices without vibration effects).</summary>
    void Vibrate(long milliseconds);

    /// <summary>Duration-only pattern: off/on timings in milliseconds, repeated from index <paramref name="repeat"/> (-1: once).</summary>
    void Vibrate(long[] pattern, int repeat);

    /// <summary>A one-shot effect of a duration and an amplitude (1 to 255, or <see cref="DefaultAmplitude"/>).</summary>
    void VibrateOneShot(long milliseconds, int amplitude);

    /// <summary>A waveform effect; <paramref name="amplitudes"/> may be null (all at the default amplitude).</summary>
    void VibrateWaveform(long[] timings, int[]? amplitudes, int repeat);

    void Cancel();
}
