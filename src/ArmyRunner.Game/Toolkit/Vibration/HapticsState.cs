using ArmyRunner.Engine;

namespace ZORV.KestroToolkit.Vibration;

/// <summary>
/// The haptics settings, rate-limit state and device caches of one running engine. The haptics
/// API is static; keeping its state per engine lets several engines (tests) run side by side.
/// </summary>
internal sealed class HapticsState
{
    private static readonly HapticsState Detached = new();

    public bool Enabled = true;
    public float MinDelay = 0.1f;
    public long AndroidSmallLen = 25;
    public int AndroidSmallAmplitude = 64;
    public long AndroidMediumLen = 100;
    public int AndroidMediumAmplitude = 128;
    public long AndroidBigLen = 300;
    public int AndroidBigAmplitude = -1;
    public bool LogEnabled = true;
    public float lastVibrationFrameTime = -1f;
    public VibrationManager.VibrationType lastVibrationType = VibrationManager.VibrationType.SMALL;

    // Device answers, asked once per engine.
    public int? defaultAmplitude;
    public bool? hasVibrator;
    public bool? hasAmplitudeControl;
    public int? sdkInt;

    /// <summary>The state of the engine running on this thread (a shared one when none runs).</summary>
    public static HapticsState Current
    {
        get
        {
            var runtime = EngineRuntime.CurrentOrNull;
            if (runtime is null)
            {
                return Detached;
            }
            var state = runtime.GetSingleton<HapticsState>();
            if (state is null)
            {
                state = new HapticsState();
                runtime.SetSingleton(state);
            }
            return state;
        }
    }
}
