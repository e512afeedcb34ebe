namespace ArmyRunner.Engine;

/// <summary>
/// One vibration the device was asked for: its strength (0 to 1; the device default counts as 1)
/// and its length. The desktop window plays it back as a short screen shake.
/// </summary>
public readonly record struct VibrationPulse(float Strength, float DurationSeconds, int Amplitude, long Milliseconds);
