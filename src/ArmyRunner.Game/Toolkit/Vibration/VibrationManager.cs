using System.Globalization;
using ArmyRunner.Engine;

namespace ZORV.KestroToolkit.Vibration;

/// <summary>
/// The one entry point for vibrations: a global switch, a rate limit that drops requests that
/// are not stronger than the last one while its window runs, and per-strength durations and
/// amplitudes. Everything is static; the values belong to the running engine.
/// </summary>
public sealed class VibrationManager : Component
{
    // Cached so that a vibration that goes through logs (at debug level) without building a string.
    private static readonly string[] VibrateMessages = ["Vibrate SMALL", "Vibrate MEDIUM", "Vibrate BIG"];

    /// <summary>Vibration strengths; the numeric order is the strength order of the rate limit.</summary>
    public enum VibrationType
    {
        SMALL = 0,
        MEDIUM = 1,
        BIG = 2,
    }

    public static new bool Enabled { get => State.Enabled; set => State.Enabled = value; }

    /// <summary>Seconds of game time during which only stronger requests get through.</summary>
    public static float MinDelay { get => State.MinDelay; set => State.MinDelay = value; }

    public static long AndroidSmallLen { get => State.AndroidSmallLen; set => State.AndroidSmallLen = value; }

    public static int AndroidSmallAmplitude { get => State.AndroidSmallAmplitude; set => State.AndroidSmallAmplitude = value; }

    public static long AndroidMediumLen { get => State.AndroidMediumLen; set => State.AndroidMediumLen = value; }

    public static int AndroidMediumAmplitude { get => State.AndroidMediumAmplitude; set => State.AndroidMediumAmplitude = value; }

    public static long AndroidBigLen { get => State.AndroidBigLen; set => State.AndroidBigLen = value; }

    /// <summary>-1 is the platform's default amplitude.</summary>
    public static int AndroidBigAmplitude { get => State.AndroidBigAmplitude; set => State.AndroidBigAmplitude = value; }

    public static bool LogEnabled { get => State.LogEnabled; set => State.LogEnabled = value; }

    private static HapticsState State => HapticsState.Current;

    public static void Vibrate(VibrationType type)
    {
        var state = State;
        if (!state.Enabled)
        {
            if (state.LogEnabled)
            {
                Log.Debug("Vibration disabled");
            }
            return;
        }
        float now = GameTime.Now;
        float elapsed = now - state.lastVibrationFrameTime;
        if (elapsed < state.MinDelay && state.lastVibrationType >= type)
        {
            if (state.LogEnabled && Log.IsEnabled(LogLevel.Debug))
            {
                Log.Debug(string.Format(
                    CultureInfo.InvariantCulture,
                    "Vibration ignored (lower or equal type {0} / {1} and delay not done {2}) ",
                    NameOf(type),
                    NameOf(state.lastVibrationType),
                    elapsed));
            }
            return;
        }
        state.lastVibrationFrameTime = now;
        state.lastVibrationType = type;
        long duration;
        int amplitude;
        switch (type)
        {
            case VibrationType.SMALL:
                duration = state.AndroidSmallLen;
                amplitude = state.AndroidSmallAmplitude;
                break;
            case VibrationType.MEDIUM:
                duration = state.AndroidMediumLen;
                amplitude = state.AndroidMediumAmplitude;
                break;
            case VibrationType.BIG:
                duration = state.AndroidBigLen;
                amplitude = state.AndroidBigAmplitude;
                break;
            default:
                duration = 0;
                amplitude = -1;
                break;
        }
        if (IosTapticManager.IsSupport())
        {
            // A device with a haptic feedback engine plays the impact of the same strength instead.
            IosTapticManager.Impact(type switch
            {
                VibrationType.SMALL => IosTapticManager.ImpactFeedback.Light,
                VibrationType.MEDIUM => IosTapticManager.ImpactFeedback.Medium,
                _ => IosTapticManager.ImpactFeedback.Heavy,
            });
        }
        else
        {
            AndroidVibrationManager.CreateOneShot(duration, amplitude);
        }
        if (state.LogEnabled)
        {
            Log.Debug((uint)type < (uint)VibrateMessages.Length ? VibrateMessages[(int)type] : "Vibrate " + NameOf(type));
        }
    }

    private static string NameOf(VibrationType type) => type switch
    {
        VibrationType.SMALL => "SMALL",
        VibrationType.MEDIUM => "MEDIUM",
        VibrationType.BIG => "BIG",
        _ => ((int)type).ToString(CultureInfo.InvariantCulture),
    };
}
