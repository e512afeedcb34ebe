using ArmyRunner.Engine;
using ZORV.KestroToolkit;

/// <summary>
/// Plays a short sound when its object first appears (a soldier placed on the ground). Soldiers
/// placed in one drag climb the major scale note by note; a pause of <see cref="ChainGap"/>
/// seconds starts the next drag from the bottom again.
/// </summary>
public sealed class SpawnSound : Component
{
    /// <summary>Seconds between two placements after which the scale starts over.</summary>
    public const float ChainGap = 0.45f;

    /// <summary>Notes climbed before the chain wraps to the bottom (two octaves of the major scale).</summary>
    public const int ChainLength = 14;

    public SFX? sound;

    protected override void OnStart()
    {
        if (sound is null)
        {
            return;
        }
        int step = SpawnChain.Of(Runtime).Next(Runtime.Clock.Time);
        var instance = sound.Play(SceneObject);
        if (instance != null)
        {
            instance.RisingPitchShiftingScale(SFXInstance.majorScale, step);
        }
    }
}
