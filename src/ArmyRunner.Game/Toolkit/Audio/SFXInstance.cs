/*
 * Polls its audio source each update and destroys the whole object once the source is no longer
 * playing. The pitch methods add up scale steps into semitones and turn those into a playback
 * factor.
 */
using ArmyRunner.Engine;

namespace ZORV.KestroToolkit;

/// <summary>The short-lived player of an <see cref="SFX"/>: removes itself when its sound ends; can raise its pitch.</summary>
public sealed class SFXInstance : Component
{
    public static readonly int[] majorScale = [2, 2, 1, 2, 2, 2, 1];
    /// <summary>
    /// The steps rise by 12 semitones and fall by 12, so each full pass of 14 ends on the starting
    /// pitch.
    /// </summary>
    public static readonly int[] majorScaleMirrored = [2, 2, 1, 2, 2, 2, 1, -1, -2, -2, -2, -1, -2, -2];
    public static readonly int[] majorScaleLoop = [2, 2, 1, 2, 2, 2, -13];
    public static readonly int[] test = [2, 2, 1, -5, 0, 2, 2, 1, 2, -7];

    public bool autoDestroyOnEnd = true;
    public AudioSource? audioSource;

    protected override void OnCreate() => ComponentsUtils.GetRequiredComponent(this, ref audioSource);

    public void RisingPitchShiftingSemiTone(int semitoneCount)
    {
        if (audioSource != null)
        {
            // 1.06 is close to the twelfth root of two: 0 semitones gives pitch 1, and 12 give
            // about 2.01, roughly an octave up.
            audioSource.pitch = MathF.Pow(1.06f, semitoneCount);
        }
    }

    public void RisingPitchShiftingScale(int[] scale, int count)
    {
        int semitones = 0;
        // The scale repeats when count exceeds its length: majorScale with count 8 gives 12 + 2 =
        // 14 semitones. An empty scale or a count of zero gives 0.
        for (int i = 0; i < count && scale.Length > 0; i++)
        {
            semitones += scale[i % scale.Length];
        }
        RisingPitchShiftingSemiTone(semitones);
    }

    protected override void OnUpdate()
    {
        if (autoDestroyOnEnd && (audioSource == null || !audioSource.IsPlaying))
        {
            Runtime.Destroy(SceneObject);
        }
    }

    protected override void OnDisable()
    {
        // A disabled player gets no more updates to notice its end, so it is removed here; the
        // check avoids destroying an object already destroyed.
        if (autoDestroyOnEnd && !SceneObject.IsDestroyed)
        {
            Runtime.Destroy(SceneObject);
        }
    }
}
