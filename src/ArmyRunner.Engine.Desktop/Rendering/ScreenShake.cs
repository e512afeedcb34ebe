using System.Numerics;

namespace ArmyRunner.Engine.Desktop;

/// <summary>
/// The window's stand-in for the phone's vibrator: each pulse shakes the 3D view by a few
/// pixels, as strong as the pulse and as long (at least <see cref="MinDurationSeconds"/>, so a
/// short tick is still seen), fading out quadratically. A new pulse takes over unless the one
/// running is still stronger. Only the picture moves; the game's camera never does.
/// </summary>
public sealed class ScreenShake
{
    /// <summary>Offset of a full-strength shake at its start, in pixels.</summary>
    public const float MaxOffsetPixels = 6f;

    /// <summary>Shortest shake: a 25 ms pulse lasts under two frames, too short to see.</summary>
    public const float MinDurationSeconds = 0.1f;

    // Two unrelated wobble rates, so the picture jitters rather than circles.
    private const float RateX = 2f * MathF.PI * 17f;
    private const float RateY = 2f * MathF.PI * 13f;

    private float strength;
    private float duration;
    private float elapsed;
    private float time;

    /// <summary>How strong the shake is now, 0 to 1.</summary>
    public float Amplitude => AmplitudeAt(strength, duration, elapsed);

    /// <summary>Starts a shake for a vibration pulse.</summary>
    public void Add(VibrationPulse pulse) => Add(pulse.Strength, pulse.DurationSeconds);

    /// <summary>Starts a shake of <paramref name="pulseStrength"/> (0 to 1) lasting <paramref name="seconds"/>.</summary>
    public void Add(float pulseStrength, float seconds)
    {
        float s = float.IsNaN(pulseStrength) ? 0f : Math.Clamp(pulseStrength, 0f, 1f);
        if (s <= 0f || s < Amplitude)
        {
            return;
        }
        strength = s;
        duration = float.IsNaN(seconds) ? MinDurationSeconds : MathF.Max(seconds, MinDurationSeconds);
        elapsed = 0f;
    }

    /// <summary>Moves the shake on by <paramref name="deltaSeconds"/> and returns the view offset in pixels.</summary>
    public Vector2 Advance(float deltaSeconds)
    {
        float dt = MathF.Max(0f, deltaSeconds);
        elapsed += dt;
        time += dt;
        float amplitude = Amplitude;
        if (amplitude <= 0f)
        {
            strength = 0f;
            return Vector2.Zero;
        }
        return OffsetAt(amplitude * MaxOffsetPixels, time);
    }

    /// <summary>Strength of a shake of <paramref name="pulseStrength"/> and <paramref name="seconds"/>, <paramref name="elapsedSeconds"/> after it began.</summary>
    public static float AmplitudeAt(float pulseStrength, float seconds, float elapsedSeconds)
    {
        if (pulseStrength <= 0f || seconds <= 0f || elapsedSeconds >= seconds)
        {
            return 0f;
        }
        float left = 1f - (MathF.Max(0f, elapsedSeconds) / seconds);
        return pulseStrength * left * left;
    }

    /// <summary>The wobble at <paramref name="timeSeconds"/>: each axis within ±<paramref name="pixels"/>.</summary>
    public static Vector2 OffsetAt(float pixels, float timeSeconds)
        => new(pixels * MathF.Sin(timeSeconds * RateX), pixels * MathF.Sin((timeSeconds * RateY) + 1.3f));
}
