namespace ArmyRunner.Engine;

/// <summary>Conversions between decibels and linear gain; -80 dB and below count as silence.</summary>
public static class Decibels
{
    /// <summary>The level treated as silence.</summary>
    public const float Silence = -80f;

    /// <summary>Linear gain of a level in dB (0 at <see cref="Silence"/> or below, 1 at 0 dB).</summary>
    public static float ToLinear(float decibels)
    {
        if (float.IsNaN(decibels) || decibels <= Silence)
        {
            return 0f;
        }
        return MathF.Pow(10f, decibels / 20f);
    }

    /// <summary>Level in dB of a linear gain (<see cref="Silence"/> for a gain of 0.0001 or less).</summary>
    public static float FromLinear(float linear)
    {
        if (float.IsNaN(linear) || linear <= 0.0001f)
        {
            return Silence;
        }
        return 20f * MathF.Log10(linear);
    }
}
