/*
 * Static calls that turn a vibration request into the form the device's API level accepts. Each
 * create call compares the cached level with EffectsLevel, then goes either to the effect methods
 * of the service or to OldVibrate; CreateVibrationEffect picks by name and argument types instead.
 * The cached answers live in HapticsState.Current, so they belong to the running engine, not to
 * this component. With no service registered, play and cancel calls do nothing.
 */
using ArmyRunner.Engine;
using ZORV.KestroToolkit.Vibration;

/// <summary>
/// Talks to the device's vibrator service: vibration effects with amplitudes from API level 26
/// on, the older duration-only calls below it. The device answers (level, default amplitude,
/// hardware) are asked once and kept.
/// </summary>
public sealed class AndroidVibrationManager : Component
{
    private const int EffectsLevel = 26;

    /// <summary>The vibrator service the platform registered, or null (nothing vibrates).</summary>
    public static IVibratorService? vibrator => EngineRuntime.CurrentOrNull?.GetSingleton<IVibratorService>();

    private static HapticsState State => HapticsState.Current;

    public static int getSDKInt()
    {
        // The first answer is kept, even the -1 given when no service is registered, so the
        // service has to be registered before the first query. Since -1 is below EffectsLevel,
        // that case takes the duration-only path, where the null service makes the call a no-op.
        var state = State;
        state.sdkInt ??= vibrator?.SdkLevel ?? -1;
        return state.sdkInt.Value;
    }

    public static int GetDefaultAmplitude()
    {
        var state = State;
        state.defaultAmplitude ??= vibrator?.DefaultAmplitude ?? IVibratorService.DefaultAmplitudeValue;
        return state.defaultAmplitude.Value;
    }

    public static void CreateOneShot(long milliseconds)
    {
        if (getSDKInt() < EffectsLevel)
        {
            OldVibrate(milliseconds);
            return;
        }
        CreateOneShot(milliseconds, GetDefaultAmplitude());
    }

    public static void CreateOneShot(long milliseconds, int amplitude)
    {
        if (getSDKInt() < EffectsLevel)
        {
            OldVibrate(milliseconds);
            return;
        }
        vibrator?.VibrateOneShot(milliseconds, amplitude);
    }

    public static void CreateWaveform(long[] timings, int repeat)
    {
        if (getSDKInt() < EffectsLevel)
        {
            OldVibrate(timings, repeat);
            return;
        }
        vibrator?.VibrateWaveform(timings, null, repeat);
    }

    public static void CreateWaveform(long[] timings, int[] amplitudes, int repeat)
    {
        if (getSDKInt() < EffectsLevel)
        {
            // The duration-only call has no place for amplitudes, so they are dropped and only the
            // timing pattern plays.
            OldVibrate(timings, repeat);
            return;
        }
        vibrator?.VibrateWaveform(timings, amplitudes, repeat);
    }

    /// <summary>
    /// Builds the named vibration effect ("createOneShot": duration, amplitude; "createWaveform":
    /// timings, [amplitudes,] repeat) and plays it. An unknown effect or argument list is logged.
    /// </summary>
    public static void CreateVibrationEffect(string function, object[] args)
    {
        var device = vibrator;
        if (device is null)
        {
            return;
        }
        switch (function)
        {
            // The patterns match exact boxed types: a duration boxed as int, such as 50 instead of
            // 50L, does not match long and ends in the error log with 2 arguments.
            case "createOneShot" when args is [long ms, int amplitude]:
                device.VibrateOneShot(ms, amplitude);
                break;
            case "createWaveform" when args is [long[] timings, int repeat]:
                device.VibrateWaveform(timings, null, repeat);
                break;
            case "createWaveform" when args is [long[] timings, int[] amplitudes, int repeat]:
                device.VibrateWaveform(timings, amplitudes, repeat);
                break;
            default:
                Log.Error("Unknown vibration effect " + function + " with " + args.Length + " arguments");
                break;
        }
    }

    public static void OldVibrate(long milliseconds) => vibrator?.Vibrate(milliseconds);

    public static void OldVibrate(long[] pattern, int repeat) => vibrator?.Vibrate(pattern, repeat);

    public static bool HasVibrator()
    {
        var state = State;
        state.hasVibrator ??= vibrator?.HasVibrator() ?? false;
        return state.hasVibrator.Value;
    }

    public static bool HasAmplituideControl()
    {
        // Below level 26 the answer is false without asking the service, and nothing is cached.
        if (getSDKInt() < EffectsLevel)
        {
            return false;
        }
        var state = State;
        state.hasAmplitudeControl ??= vibrator?.HasAmplitudeControl() ?? false;
        return state.hasAmplitudeControl.Value;
    }

    public static void Cancel() => vibrator?.Cancel();

    /// <summary>
    /// Constant, whatever the hardware; HasVibrator is the call that asks the device.
    /// </summary>
    public static bool IsSupport() => true;
}
